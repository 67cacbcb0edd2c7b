using System.Numerics;
using Mobrel.Engine.Input;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// A finger the host script lays over the window's input: a tap is a touch that begins in one frame and ends at
/// the same point in the next, so controls see down, up and click as from a real finger. It takes the lowest
/// finger not already down (finger 0 is also the mouse, as on the desktop).
/// </summary>
public sealed class FingerTap : IInputSource
{
    private enum Phase { Idle, Pending, Down }

    private Phase phase;
    private Vector2 point;
    private int finger;

    /// <summary>A tap is waiting or under way; false again once its release has been delivered.</summary>
    public bool Busy => phase != Phase.Idle;

    /// <summary>Taps at a screen point (pixels, origin bottom-left) in the next frame; false while one is under way.</summary>
    public bool Tap(Vector2 screenPoint)
    {
        if (Busy) return false;
        point = screenPoint;
        phase = Phase.Pending;
        return true;
    }

    public void Poll(InputSnapshot snapshot)
    {
        switch (phase)
        {
            case Phase.Pending:
                finger = FreeFinger(snapshot);
                Add(snapshot, new Touch(finger, point, Vector2.Zero, TouchPhase.Began) { StartPosition = point }, held: true);
                phase = Phase.Down;
                break;
            case Phase.Down:
                Add(snapshot, new Touch(finger, point, Vector2.Zero, TouchPhase.Ended) { StartPosition = point }, held: false);
                phase = Phase.Idle;
                break;
        }
    }

    private static void Add(InputSnapshot snapshot, Touch touch, bool held)
    {
        snapshot.Touches.Add(touch);
        if (touch.FingerId != 0) return;
        snapshot.MousePosition = touch.Position;
        snapshot.MouseButtons[0] = held;
    }

    private static int FreeFinger(InputSnapshot snapshot)
    {
        for (int id = 0; ; id++)
        {
            bool taken = false;
            foreach (var t in snapshot.Touches) taken |= t.FingerId == id;
            if (!taken) return id;
        }
    }
}
