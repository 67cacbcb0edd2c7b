namespace Mobrel.Engine.Input;

/// <summary>Fills the input snapshot of each frame: the window's mouse and keyboard, or a script in tests.</summary>
public interface IInputSource
{
    void Poll(InputSnapshot snapshot);
}
