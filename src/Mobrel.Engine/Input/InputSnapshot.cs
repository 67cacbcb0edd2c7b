using System.Numerics;

namespace Mobrel.Engine.Input;

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputSnapshot
{
    /// <summary>Fingers on the screen this frame.</summary>
    public List<Touch> Touches { get; } = new();

    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Held state of mouse buttons 0 (left), 1 (right), 2 (middle).</summary>
    public bool[] MouseButtons { get; } = new bool[3];

    /// <summary>Mouse-wheel movement this frame in wheel steps; positive is away from the user (scroll up).</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Keys held down this frame.</summary>
    public HashSet<Key> KeysHeld { get; } = new();

    /// <summary>Characters typed this frame (for text fields and the console).</summary>
    public List<char> TypedCharacters { get; } = new();

    /// <summary>
    /// Empties the snapshot: no touches, buttons, keys, characters or scroll. Keeps the mouse position.
    /// </summary>
    public void Clear()
    {
        Touches.Clear();
        Array.Clear(MouseButtons);
        ScrollDelta = 0;
        KeysHeld.Clear();
        TypedCharacters.Clear();
    }

    /// <summary>Makes this snapshot a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(InputSnapshot other)
    {
        Clear();
        Touches.AddRange(other.Touches);
        MousePosition = other.MousePosition;
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        ScrollDelta = other.ScrollDelta;
        KeysHeld.UnionWith(other.KeysHeld);
        TypedCharacters.AddRange(other.TypedCharacters);
    }
}
