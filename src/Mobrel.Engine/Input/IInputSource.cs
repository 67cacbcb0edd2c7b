namespace Mobrel.Engine.Input;

/// <summary>Fills the input snapshot of each frame: the window's mouse and keyboard, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>
    /// Fills <paramref name="snapshot"/> (already cleared) with this frame's input. Called once a frame on the main
    /// thread.
    /// </summary>
    void Poll(InputSnapshot snapshot);
}
