using System.Numerics;

namespace Mobrel.Engine.Raylib.Input;

/// <summary>
/// The mouse and the few keys that simulate fingers, for one frame. Positions are screen pixels with the origin at
/// the bottom left, as the engine's touches are.
/// </summary>
public readonly record struct DesktopPointerState(
    Vector2 MousePosition,
    bool LeftButton,
    bool Ctrl = false,
    bool FiveFingers = false,
    bool SixFingers = false);
