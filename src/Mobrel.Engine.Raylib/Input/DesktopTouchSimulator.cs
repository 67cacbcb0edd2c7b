using System.Numerics;
using Mobrel.Engine.Input;

namespace Mobrel.Engine.Raylib.Input;

/// <summary>
/// Turns the desktop mouse into phone touches, frame by frame, with no window calls so that it can be tested.
/// <list type="bullet">
/// <item>The left button is finger 0: began on the press, moved or stationary while held, ended on the release.</item>
/// <item>A press made with Ctrl held is a two-finger gesture mirrored about the press point: the fingers start
/// <see cref="PinchRadius"/> to either side of it and the mouse moves finger 0's offset, so dragging away spreads,
/// dragging back pinches and circling twists. Finger 1 is finger 0 mirrored through the press point.</item>
/// <item>Holding 5 or 6 brings the count of fingers on the screen to five or six, resting in a ring around where the
/// mouse was when the key went down (the mouse finger, when pressed, counts as one of them).</item>
/// </list>
/// A finger that is gone is reported once more as ended, at its last position.
/// </summary>
public sealed class DesktopTouchSimulator
{
    /// <summary>First finger id of the key-held fingers, above the two pointer fingers.</summary>
    public const int FirstKeyFingerId = 2;

    private readonly Dictionary<int, Tracked> tracked = new();
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> wanted = new();
    private bool wasPressed;
    private bool pinching;
    private Vector2 pressPoint;
    private bool ringActive;
    private Vector2 ringCentre;

    /// <summary>Half the distance between the two fingers at the start of a Ctrl gesture, in pixels.</summary>
    public float PinchRadius { get; set; } = 100f;

    /// <summary>Radius of the ring on which the key-held fingers rest, in pixels.</summary>
    public float RingRadius { get; set; } = 60f;

    /// <summary>The touches of the last frame computed.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Computes the touches of a new frame from the pointer state.</summary>
    public IReadOnlyList<Touch> Update(DesktopPointerState state)
    {
        wanted.Clear();
        PointerFingers(state);
        KeyFingers(state);
        Emit();
        return touches;
    }

    private void PointerFingers(DesktopPointerState state)
    {
        if (state.LeftButton && !wasPressed)
        {
            pinching = state.Ctrl;
            pressPoint = state.MousePosition;
        }
        wasPressed = state.LeftButton;
        if (!state.LeftButton) return;
        if (!pinching)
        {
            wanted[0] = state.MousePosition;
            return;
        }
        var offset = new Vector2(PinchRadius, 0) + (state.MousePosition - pressPoint);
        wanted[0] = pressPoint + offset;
        wanted[1] = pressPoint - offset;
    }

    private void KeyFingers(DesktopPointerState state)
    {
        int total = state.SixFingers ? 6 : state.FiveFingers ? 5 : 0;
        if (total == 0)
        {
            ringActive = false;
            return;
        }
        if (!ringActive)
        {
            ringActive = true;
            ringCentre = state.MousePosition;
        }
        int extra = Math.Max(0, total - wanted.Count);
        for (int i = 0; i < extra; i++)
        {
            // Spread the ring over the full count so that the positions stay put when the mouse finger comes and goes.
            float angle = MathF.PI * 2f * i / total + MathF.PI / 2f;
            wanted[FirstKeyFingerId + i] = ringCentre + RingRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }

    // Reused each frame: the simulator runs every frame and should leave nothing behind.
    private readonly List<int> liftedScratch = new();
    private readonly List<KeyValuePair<int, Vector2>> wantedScratch = new();

    private void Emit()
    {
        touches.Clear();
        // Fingers that lifted: one last report as ended, then they are forgotten.
        liftedScratch.Clear();
        foreach (var (id, t) in tracked)
        {
            if (wanted.ContainsKey(id)) continue;
            touches.Add(new Touch(id, t.Position, Vector2.Zero, TouchPhase.Ended) { StartPosition = t.Start });
            liftedScratch.Add(id);
        }
        foreach (var id in liftedScratch) tracked.Remove(id);
        wantedScratch.Clear();
        foreach (var pair in wanted) wantedScratch.Add(pair);
        wantedScratch.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (var (id, pos) in wantedScratch)
        {
            if (tracked.TryGetValue(id, out var t))
            {
                var delta = pos - t.Position;
                var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                touches.Add(new Touch(id, pos, delta, phase) { StartPosition = t.Start });
                tracked[id] = t with { Position = pos };
            }
            else
            {
                touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began) { StartPosition = pos });
                tracked[id] = new Tracked(pos, pos);
            }
        }
        touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
    }

    private readonly record struct Tracked(Vector2 Start, Vector2 Position);
}
