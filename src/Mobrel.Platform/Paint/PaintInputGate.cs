using Mobrel.Engine.Input;

namespace Mobrel.Platform.Paint;

/// <summary>
/// Sits in front of the engine's input source while paint mode is open: the pointer goes to the painting and not
/// to the module (a stroke on the page must not place content in the room behind it). Keys pass through.
/// </summary>
internal sealed class PaintInputGate : IInputSource
{
    public PaintInputGate(IInputSource? inner) => Inner = inner;

    public IInputSource? Inner { get; }

    /// <summary>The pointer as the source reported it this frame.</summary>
    public InputSnapshot Captured { get; } = new();

    public void Poll(InputSnapshot snapshot)
    {
        Inner?.Poll(snapshot);
        Captured.CopyFrom(snapshot);
        snapshot.Touches.Clear();
        Array.Clear(snapshot.MouseButtons);
        snapshot.ScrollDelta = 0;
    }
}
