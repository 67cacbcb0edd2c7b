using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Animation;

namespace Mobrel.Scenes.Animation;

/// <summary>
/// Keeps the step controls looking like what they do. A model without steps (or none yet) shows no step controls
/// at all: buttons that do nothing only puzzle a child. With steps, the counter is a row of dots a child who cannot
/// read can count, one per step, filled up to the step shown; the last step is cheered with a "Well done!" bubble
/// and a burst of coloured dots.
/// </summary>
public sealed class AnimationControlsLook : Behaviour
{
    /// <summary>Opacity of a control that cannot be pressed (a model that has steps, between two of them).</summary>
    public const float OffAlpha = 0.45f;

    /// <summary>How long the last step's cheer stays, in seconds.</summary>
    public const float CheerSeconds = 2.4f;

    /// <summary>Steps up to this many show as dots; more show as a number, which a row of dots would not fit.</summary>
    public const int MaxDots = 8;

    public static readonly Color DotDone = Color.FromHex("#FB8C00");
    public static readonly Color DotToDo = new(0.24f, 0.17f, 0.55f, 0.25f);

    public PlayAnimations? player;
    public Button? next;
    public Button? reset;
    public CanvasGroup? nextGroup;
    public CanvasGroup? resetGroup;
    public Image? counterPill;
    public Text? counterText;
    public List<Image> dots = new();
    public float dotSpacing = 52f;
    public SceneObject? cheer;
    public List<RectTransform> burst = new();

    private int shownStep = -1;
    private float cheerLeft;

    /// <summary>The step the dots show as reached (0 before the first), -1 while the controls are hidden.</summary>
    public int ShownStep => shownStep;

    /// <summary>True while the last step's cheer shows.</summary>
    public bool Cheering => cheer is not null && cheer.ActiveSelf;

    protected override void LateUpdate()
    {
        bool steps = player is { IsDestroyed: false, HasSteps: true };
        if (nextGroup is not null) Show(nextGroup, steps, next?.Interactable ?? false);
        if (resetGroup is not null) Show(resetGroup, steps, reset?.Interactable ?? false);
        int count = steps ? player!.parameterCount : 0;
        int step = steps ? Math.Clamp(player!.clipIndex - 1, 0, count) : -1;
        bool asDots = steps && count <= MaxDots && dots.Count >= count;
        if (counterPill is not null)
        {
            counterPill.Enabled = steps;
            if (steps) counterPill.RectTransform.SizeDelta = new Vector2(asDots ? 60f + dotSpacing * count : 150f, counterPill.RectTransform.SizeDelta.Y);
        }
        if (counterText is not null) counterText.Enabled = steps && !asDots && counterText.Content.Length > 0;
        for (int i = 0; i < dots.Count; i++)
        {
            var dot = dots[i];
            dot.Enabled = asDots && i < count;
            if (!dot.Enabled) continue;
            dot.Color = i < step ? DotDone : DotToDo;
            // Filled from the reading side: from the right in a language written right to left.
            float x = (i - (count - 1) / 2f) * dotSpacing;
            dot.RectTransform.AnchoredPosition = new Vector2(Engine.Strings.IsRightToLeft ? -x : x, 0);
        }
        if (step != shownStep)
        {
            // Reaching the last step by Next is the end of the story: cheer it (not a new model or Start over).
            bool forward = steps && step > shownStep && shownStep >= 0;
            if (forward) Sound.SoundBoard.Of(Engine)?.Play(Sound.SoundCue.Step);
            if (forward && step == count) StartCheer();
            shownStep = step;
        }
        Cheer();
    }

    private static void Show(CanvasGroup group, bool shown, bool interactable)
    {
        group.Alpha = !shown ? 0f : interactable ? 1f : OffAlpha;
        group.BlocksRaycasts = shown;
    }

    private void StartCheer()
    {
        if (cheer is null) return;
        cheer.SetActive(true);
        cheerLeft = CheerSeconds;
        Sound.SoundBoard.Of(Engine)?.Play(Sound.SoundCue.Solved);
        StepCelebrated?.Invoke();
    }

    /// <summary>Raised when the last step is cheered.</summary>
    public event Action? StepCelebrated;

    private void Cheer()
    {
        if (cheer is null || !cheer.ActiveSelf) return;
        cheerLeft -= Engine.Time.UnscaledDeltaTime;
        if (cheerLeft <= 0f)
        {
            cheer.SetActive(false);
            return;
        }
        // The dots fly out from the bubble and fall a little, like a popped party popper.
        float t = CheerSeconds - cheerLeft;
        for (int i = 0; i < burst.Count; i++)
        {
            float angle = i * MathF.Tau / burst.Count;
            float reach = 420f * (1f - MathF.Exp(-3f * t));
            burst[i].AnchoredPosition = new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach * 0.7f - 90f * t * t);
        }
    }
}
