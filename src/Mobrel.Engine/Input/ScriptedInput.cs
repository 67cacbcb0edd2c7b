using System.Numerics;

namespace Mobrel.Engine.Input;

/// <summary>
/// Input for tests and scenarios: a queue of frames, each a list of touches plus mouse and key state. Helpers build
/// taps and drags with the right phases; the mouse follows finger 0 as it does on the desktop.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<InputSnapshot> frames = new();

    /// <summary>Keys held on every frame until released.</summary>
    public HashSet<Key> HeldKeys { get; } = new();

    /// <summary>Frames queued and not yet played.</summary>
    public int PendingFrames => frames.Count;

    /// <summary>Queues one frame of raw state.</summary>
    public ScriptedInput Frame(Action<InputSnapshot> fill)
    {
        var s = new InputSnapshot();
        fill(s);
        frames.Enqueue(s);
        return this;
    }

    /// <summary>Queues a frame with the given touches; finger 0 also drives mouse button 0.</summary>
    public ScriptedInput Touches(params Touch[] touches) => Frame(s =>
    {
        s.Touches.AddRange(touches);
        foreach (var t in touches)
        {
            if (t.FingerId != 0) continue;
            s.MousePosition = t.Position;
            s.MouseButtons[0] = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
    });

    /// <summary>Queues an empty frame (no touch, buttons up).</summary>
    public ScriptedInput Idle(int count = 1)
    {
        for (int i = 0; i < count; i++) Frame(_ => { });
        return this;
    }

    /// <summary>Queues a one-frame press and a release frame at a point.</summary>
    public ScriptedInput Tap(Vector2 at, int finger = 0)
    {
        Touches(new Touch(finger, at, Vector2.Zero, TouchPhase.Began));
        Touches(new Touch(finger, at, Vector2.Zero, TouchPhase.Ended));
        return this;
    }

    /// <summary>Queues a drag: began at <paramref name="from"/>, <paramref name="steps"/> moves, ended at <paramref name="to"/>.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int steps, int finger = 0, bool release = true)
    {
        Touches(new Touch(finger, from, Vector2.Zero, TouchPhase.Began) { StartPosition = from });
        var last = from;
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Touches(new Touch(finger, p, p - last, TouchPhase.Moved) { StartPosition = from });
            last = p;
        }
        if (release) Touches(new Touch(finger, to, Vector2.Zero, TouchPhase.Ended) { StartPosition = from });
        return this;
    }

    /// <summary>Plays the next queued frame (or nothing when none is left) plus the held keys.</summary>
    public void Poll(InputSnapshot snapshot)
    {
        if (frames.Count > 0) snapshot.CopyFrom(frames.Dequeue());
        snapshot.KeysHeld.UnionWith(HeldKeys);
    }
}
