/*
 * Drives the simulated device from the keyboard and mouse and checks what changes in its world:
 * the rig's position and yaw, the faults, the pages held at limited tracking and the heads-up
 * line. A test builds its engine and world through TestDevice, loads a scene, and only then makes
 * a ScriptedInput the engine's input source. Keys in HeldKeys stay down until they are cleared,
 * while Frame scripts the input of a single frame, so the number of steps run has to match the
 * number of frames scripted.
 */
using System.Numerics;
using Mobrel.Engine.Input;
using Mobrel.Platform.Device;
using Mobrel.Platform.Tests.Support;

namespace Mobrel.Platform.Tests.World;

public class DeviceKeysTests
{
    /// <summary>
    /// Expected offsets are 30 steps at one metre a second: 0.5 m means a step of 1/60 s. The
    /// tolerance of 0.02 m is just over one step's walk (about 0.017 m), so starting one step early
    /// or late still passes.
    /// </summary>
    [Theory]
    [InlineData(Key.W, 0f, 0f, 0.5f)]
    [InlineData(Key.S, 0f, 0f, -0.5f)]
    [InlineData(Key.A, 0.5f, 0f, 0f)] // facing +Z, the left is +X
    [InlineData(Key.D, -0.5f, 0f, 0f)]
    [InlineData(Key.E, 0f, 0.5f, 0f)]
    [InlineData(Key.Q, 0f, -0.5f, 0f)]
    public void Movement_keys_walk_the_device_at_one_metre_a_second(Key key, float dx, float dy, float dz)
    {
        var (engine, world, _) = TestDevice.Create();
        TestDevice.LoadMarkerScene(engine);
        var input = new ScriptedInput();
        engine.Input.Source = input;
        var start = world.Rig.Position;

        input.HeldKeys.Add(key);
        engine.Run(30, TestDevice.Dt);

        var moved = world.Rig.Position - start;
        Assert.True(Vector3.Distance(new Vector3(dx, dy, dz), moved) < 0.02f, $"{key} moved {moved}");
    }

    [Fact]
    public void Arrow_keys_and_a_right_button_drag_turn_the_device()
    {
        var (engine, world, _) = TestDevice.Create(s => s.StartPitch = 0);
        TestDevice.LoadMarkerScene(engine);
        var input = new ScriptedInput();
        engine.Input.Source = input;

        input.HeldKeys.Add(Key.Right);
        engine.Run(30, TestDevice.Dt);
        // Without this the arrow would go on turning the device during the drag. So far 30 steps
        // have turned it 45 degrees, which is 90 degrees a second, and yaw falls when turning
        // right, from 360 to 315.
        input.HeldKeys.Clear();
        Assert.Equal(360f - 45f, world.Rig.Yaw, 1);

        // Eleven frames make only ten moves, as the first one sets the starting point: x goes from
        // 100 to 200. At a quarter of a degree a pixel that is 25 degrees more, 45 + 25 = 70.
        for (int i = 0; i <= 10; i++)
        {
            int x = 100 + i * 10;
            input.Frame(s =>
            {
                s.MouseButtons[1] = true;
                s.MousePosition = new Vector2(x, 300);
            });
        }
        engine.Run(11, TestDevice.Dt);
        // 100 pixels to the right at a quarter of a degree each.
        Assert.Equal(360f - 70f, world.Rig.Yaw, 1);
    }

    [Fact]
    public void Fault_keys_switch_faults_and_H_hides_the_heads_up_line()
    {
        var (engine, world, _) = TestDevice.Create();
        TestDevice.LoadMarkerScene(engine);
        var input = new ScriptedInput();
        engine.Input.Source = input;
        TestDevice.PastInitialising(engine);
        Assert.Contains("Device pose TRACKED, NORMAL", world.Hud.Line, StringComparison.Ordinal);

        // The idle frame after each press releases the key, so that the next one counts as a new
        // press. Four presses with their idle frames make the eight steps run below.
        foreach (var key in new[] { Key.F5, Key.F7, Key.F10, Key.F11 }) input.Frame(s => s.KeysHeld.Add(key)).Idle();
        engine.Run(8, TestDevice.Dt);

        Assert.True(world.IsFaultOn(DeviceFault.Relocalizing));
        Assert.True(world.IsFaultOn(DeviceFault.InsufficientLight));
        Assert.False(world.Settings.ArServicesInstalled);
        Assert.False(world.Settings.AnchorsSupported);
        // Two tracking faults are on at once here, and the line gives relocalising as the reason,
        // not the light.
        Assert.Contains("LIMITED, RELOCALIZING", world.Hud.Line, StringComparison.Ordinal);
        Assert.Contains("Faults: relocalising, too little light, AR services absent, no anchor support", world.Hud.Line, StringComparison.Ordinal);

        // Hidden by default; H shows it and hides it again.
        Assert.False(world.Hud.Shown);
        input.Frame(s => s.KeysHeld.Add(Key.H)).Idle();
        engine.Run(2, TestDevice.Dt);
        Assert.True(world.Hud.Shown);
        input.Frame(s => s.KeysHeld.Add(Key.H)).Idle();
        engine.Run(2, TestDevice.Dt);
        Assert.False(world.Hud.Shown);
    }

    [Fact]
    public void F9_holds_one_page_after_another_at_limited_then_none()
    {
        var (engine, world, _) = TestDevice.Create();
        TestDevice.LoadSessionScene(engine);
        var input = new ScriptedInput();
        engine.Input.Source = input;
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            input.Frame(s => s.KeysHeld.Add(Key.F9)).Idle();
            engine.Run(2, TestDevice.Dt);
            // Joined with a comma, so two pages limited at the same time would show up as one
            // longer entry, and no page at all as the empty string expected third.
            seen.Add(string.Join(",", world.LimitedImages));
        }
        Assert.Equal(new[] { "fishpage", "housepage", "" }, seen);
    }

    [Fact]
    public void Without_an_AR_camera_the_keys_leave_the_device_alone()
    {
        var (engine, world, _) = TestDevice.Create();
        // A scene whose only camera is a plain one, which is what must keep the keys from reaching
        // the device.
        engine.Scenes.Catalog.Register("Menu", ctx => ctx.Create("Menu Camera").AddComponent<Mobrel.Engine.Rendering.Camera>());
        engine.Scenes.LoadScene("Menu");
        var input = new ScriptedInput();
        engine.Input.Source = input;
        var start = world.Rig.Position;
        input.HeldKeys.Add(Key.W);
        input.Frame(s => s.KeysHeld.Add(Key.F5));
        input.Frame(s => s.KeysHeld.Add(Key.P));
        engine.Run(20, TestDevice.Dt);

        // Compared without a tolerance: W is held for all 20 steps, which would be about 0.33 m of
        // walking if the keys were live.
        Assert.Equal(start, world.Rig.Position);
        Assert.False(world.IsFaultOn(DeviceFault.Relocalizing));
        Assert.False(world.Paint.IsOpen);
        Assert.Equal(TrackingQuality.NotStarted, world.Tracking.Quality);
    }
}
