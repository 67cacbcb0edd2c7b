namespace Mobrel.Engine.Raylib.Windowing;

/// <summary>The window could not open because there is no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message)
    {
    }
}
