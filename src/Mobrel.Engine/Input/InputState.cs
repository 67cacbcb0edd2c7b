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

    public void RemoveOverlaySource(IInputSource source) => extraSources.Remove(source);

    public IReadOnlyList<Touch> Touches => current.Touches;

    public int TouchCount => current.Touches.Count;

    public Touch GetTouch(int index) => current.Touches[index];

    public Vector2 MousePosition => current.MousePosition;

    public float ScrollDelta => current.ScrollDelta;

    public IReadOnlyList<char> TypedCharacters => current.TypedCharacters;

    /// <summary>The button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => Valid(button) && current.MouseButtons[button] && !previous.MouseButtons[button];

    /// <summary>The button is held this frame.</summary>
    public bool GetMouseButton(int button) => Valid(button) && current.MouseButtons[button];

    /// <summary>The button came up this frame.</summary>
    public bool GetMouseButtonUp(int button) => Valid(button) && !current.MouseButtons[button] && previous.MouseButtons[button];

    public bool GetKey(Key key) => current.KeysHeld.Contains(key);

    public bool GetKeyDown(Key key) => current.KeysHeld.Contains(key) && !previous.KeysHeld.Contains(key);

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
