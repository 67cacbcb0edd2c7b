using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.Placement.Surface;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// Keeps the turn and zoom buttons out of sight and out of the finger's way until the model stands on the floor:
/// before that a tap anywhere is the tap that places. The buttons stay active throughout, so the button controls
/// find them by their tags when they start.
/// </summary>
public sealed class RevealWhenPlaced : Behaviour
{
    public ARTapToPlace? tapToPlace;
    public CanvasGroup? group;

    /// <summary>Seconds the buttons take to fade in.</summary>
    public float fadeSeconds = 0.25f;

    protected override void Start() => Apply(0f);

    protected override void Update()
    {
        if (group is null) return;
        bool placed = tapToPlace is { IsDestroyed: false, hasPlacedObject: true };
        float target = placed ? 1f : 0f;
        float step = fadeSeconds <= 0 ? 1f : Engine.Time.DeltaTime / fadeSeconds;
        float alpha = group.Alpha < target ? MathF.Min(target, group.Alpha + step) : MathF.Max(target, group.Alpha - step);
        if (!placed) alpha = 0f;
        Apply(alpha);
    }

    private void Apply(float alpha)
    {
        if (group is null) return;
        group.Alpha = alpha;
        bool on = alpha > 0.5f;
        group.Interactable = on;
        group.BlocksRaycasts = on;
    }
}
