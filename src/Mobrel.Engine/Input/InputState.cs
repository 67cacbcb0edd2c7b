using System.Numerics;

namespace Mobrel.Engine.Input;

/// <summary>The engine's view of input for the current frame, taken once at the start of the frame.</summary>
public sealed class InputState
{
    private readonly InputSnapshot current = new();
    private readonly InputSnapshot previous = new();
    private readonly List<IInputSource> extraSources = new();

    /// <summary>Where input comes from; null means no input at all.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Adds a source whose touches and keys are merged in (scenarios over the window's own input).</summary>
    public void AddOverlaySource(IInputSource source) => extraSources.Add(source);

    /// <summary>Removes a source added with <see cref="AddOverlaySource"/>; unknown sources are ignored.</summary>
    public void RemoveOverlaySource(IInputSource source) => extraSources.Remove(source);

    /// <summary>Fingers on the screen this frame, in the order the sources reported them.</summary>
    public IReadOnlyList<Touch> Touches => current.Touches;

    /// <summary>Number of fingers on the screen this frame.</summary>
    public int TouchCount => current.Touches.Count;

    /// <summary>The finger at <paramref name="index"/> (0 to <see cref="TouchCount"/> − 1; throws outside).</summary>
    public Touch GetTouch(int index) => current.Touches[index];

    /// <summary>Mouse position in pixels, origin bottom left.</summary>
    public Vector2 MousePosition => current.MousePosition;

    /// <summary>Mouse-wheel movement this frame in wheel steps; positive is away from the user.</summary>
    public float ScrollDelta => current.ScrollDelta;

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedCharacters => current.TypedCharacters;

    /// <summary>The button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => Valid(button) && current.MouseButtons[button] && !previous.MouseButtons[button];

    /// <summary>The button is held this frame.</summary>
    public bool GetMouseButton(int button) => Valid(button) && current.MouseButtons[button];

    /// <summary>The button came up this frame.</summary>
    public bool GetMouseButtonUp(int button) => Valid(button) && !current.MouseButtons[button] && previous.MouseButtons[button];

    /// <summary>Whether the key is held this frame.</summary>
    public bool GetKey(Key key) => current.KeysHeld.Contains(key);

    /// <summary>Whether the key went down this frame.</summary>
    public bool GetKeyDown(Key key) => current.KeysHeld.Contains(key) && !previous.KeysHeld.Contains(key);

    /// <summary>Whether the key came up this frame.</summary>
    public bool GetKeyUp(Key key) => !current.KeysHeld.Contains(key) && previous.KeysHeld.Contains(key);

    internal void BeginFrame()
    {
        previous.CopyFrom(current);
        current.Clear();
        current.MousePosition = previous.MousePosition;
        Source?.Poll(current);
        foreach (var s in extraSources) s.Poll(current);
    }

    private static bool Valid(int button) => button is >= 0 and < 3;
}
