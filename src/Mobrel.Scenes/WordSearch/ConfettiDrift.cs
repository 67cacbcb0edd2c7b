using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// Lets a piece of the win panel's confetti fall and sway, coming back in at the top when it has fallen off the
/// bottom. It runs on real time: the game's own time stands still while the win panel shows.
/// </summary>
public sealed class ConfettiDrift : Behaviour
{
    /// <summary>Half the height the confetti falls through, in canvas units (the reference canvas is 1920 high).</summary>
    public const float HalfHeight = 1000f;

    /// <summary>Fall speed in canvas units a second, and the sway's reach and rate.</summary>
    public float fallSpeed = 160f;
    public float swayReach = 30f;
    public float swayHertz = 0.6f;

    private Vector2 start;
    private float travelled;
    private bool started;

    protected override void OnEnable()
    {
        if (Transform is not RectTransform rt) return;
        if (!started) start = rt.AnchoredPosition;
        started = true;
    }

    protected override void Update()
    {
        if (Transform is not RectTransform rt) return;
        travelled += fallSpeed * Engine.Time.UnscaledDeltaTime;
        // From the start downwards, round from the bottom edge to the top.
        float y = start.Y - travelled;
        float span = 2 * HalfHeight;
        y = ((y + HalfHeight) % span + span) % span - HalfHeight;
        float x = start.X + swayReach * MathF.Sin((float)Engine.Time.UnscaledTimeExact * swayHertz * MathF.Tau + start.X * 0.01f);
        rt.AnchoredPosition = new Vector2(x, y);
    }
}
