using System.Numerics;
using System.Text;
using Mobrel.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Input;

/// <summary>
/// The window's mouse and keyboard as engine input: buttons, position (bottom-left origin, framebuffer pixels),
/// wheel, held keys, typed characters, and the touches of <see cref="DesktopTouchSimulator"/>.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly HashSet<KeyboardKey> tapped = new();

    public DesktopTouchSimulator Simulator { get; } = new();

    public void Poll(InputSnapshot snapshot)
    {
        var pos = MousePosition();
        snapshot.MousePosition = pos;
        snapshot.MouseButtons[0] = RL.IsMouseButtonDown(MouseButton.Left);
        snapshot.MouseButtons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        snapshot.MouseButtons[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        snapshot.ScrollDelta = RL.GetMouseWheelMove();
        // A key tapped between two frames is already up when the frame reads the keyboard; the window library
        // still queues the press, so such a key counts as held for this one frame.
        tapped.Clear();
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) tapped.Add((KeyboardKey)k);
        foreach (var (key, native) in KeyMap.All)
        {
            if (RL.IsKeyDown(native) || tapped.Contains(native)) snapshot.KeysHeld.Add(key);
        }
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            foreach (var ch in new Rune(c).ToString()) snapshot.TypedCharacters.Add(ch);
        }
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        bool five = RL.IsKeyDown(KeyboardKey.Five) || RL.IsKeyDown(KeyboardKey.Kp5);
        bool six = RL.IsKeyDown(KeyboardKey.Six) || RL.IsKeyDown(KeyboardKey.Kp6);
        snapshot.Touches.AddRange(Simulator.Update(new DesktopPointerState(pos, snapshot.MouseButtons[0], ctrl, five, six)));
    }

    /// <summary>The mouse in framebuffer pixels with y up (the window reports logical pixels with y down).</summary>
    private static Vector2 MousePosition()
    {
        var m = RL.GetMousePosition();
        int sw = Math.Max(1, RL.GetScreenWidth()), sh = Math.Max(1, RL.GetScreenHeight());
        float rx = RL.GetRenderWidth() / (float)sw, ry = RL.GetRenderHeight() / (float)sh;
        return new Vector2(m.X * rx, (sh - m.Y) * ry);
    }
}
