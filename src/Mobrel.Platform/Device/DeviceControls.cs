/*
 * Turns keyboard and mouse state into movement of the device rig, fault toggles and paint mode.
 * HandleInput is the entry point: with no AR session active it closes paint mode, and otherwise,
 * if keyboard control is on, it passes input either to paint mode or to the device keys, so
 * painting holds the device still. Faults are kept by the world, not here; this class remembers
 * only the last mouse position and which page is limited.
 */
using System.Numerics;
using Mobrel.Engine.Input;
using Mobrel.Platform.Hud;
using Mobrel.Platform.Paint;
using Mobrel.Platform.Visuals;

namespace Mobrel.Platform.Device;

/// <summary>
/// The person's side of the simulated device: walking and turning with the keyboard and mouse, fault keys, the
/// heads-up line and paint mode. Keys act only while an AR camera shows the room, so other scenes keep their keys.
/// </summary>
internal sealed class DeviceControls
{
    private readonly DeviceWorld world;
    private Vector2? lastMouse;
    /// <summary>
    /// Index into the world's pages of the one held at limited tracking, or -1 for none.
    /// </summary>
    private int limitedImageIndex = -1;

    public DeviceControls(DeviceWorld world, RoomView? room, DeviceHud hud, PaintMode paint)
    {
        this.world = world;
        Room = room;
        Hud = hud;
        Paint = paint;
    }

    public RoomView? Room { get; }

    public DeviceHud Hud { get; }

    public PaintMode Paint { get; }

    public void HandleInput()
    {
        var input = world.Engine.Input;
        if (!world.IsArActive)
        {
            Paint.Close();
            lastMouse = null;
        }
        else if (world.Settings.KeyboardControl)
        {
            if (Paint.IsOpen) Paint.HandleInput(input);
            else HandleDeviceKeys(input);
        }
        // Outside the branches, so the room's light follows the fault even when a script switched
        // it or the keyboard is off.
        Room?.SetDark(world.IsFaultOn(DeviceFault.InsufficientLight));
    }

    private void HandleDeviceKeys(InputState input)
    {
        // Unscaled, so the person's pace does not depend on the scene's time scale.
        float dt = world.Engine.Time.UnscaledDeltaTime;
        var rig = world.Rig;
        var move = Vector3.Zero;
        if (input.GetKey(DeviceKeys.Forward)) move.Z += 1;
        if (input.GetKey(DeviceKeys.Back)) move.Z -= 1;
        if (input.GetKey(DeviceKeys.Right)) move.X += 1;
        if (input.GetKey(DeviceKeys.Left)) move.X -= 1;
        if (input.GetKey(DeviceKeys.Up)) move.Y += 1;
        if (input.GetKey(DeviceKeys.Down)) move.Y -= 1;
        if (move != Vector3.Zero)
        {
            float speed = DeviceKeys.WalkSpeed * (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? 3f : 1f);
            // Normalising keeps a diagonal at walking speed: W with D gives 1 m/s, not 1.41.
            // Opposite keys cancel to zero, which the check above keeps out, as normalising it
            // would give NaN.
            rig.MoveLocal(Vector3.Normalize(move) * speed * dt);
        }
        float right = 0, down = 0;
        if (input.GetKey(Key.Left)) right -= DeviceKeys.TurnSpeed * dt;
        if (input.GetKey(Key.Right)) right += DeviceKeys.TurnSpeed * dt;
        if (input.GetKey(Key.Up)) down -= DeviceKeys.TurnSpeed * 0.7f * dt;
        if (input.GetKey(Key.Down)) down += DeviceKeys.TurnSpeed * 0.7f * dt;
        if (input.GetMouseButton(1))
        {
            var m = input.MousePosition;
            // The first frame of a press only records the position, so the view does not jump.
            // After that, 40 pixels to the right turn 10 degrees, without dt because the movement
            // is already per frame.
            if (lastMouse is { } last)
            {
                right += (m.X - last.X) * DeviceKeys.MouseTurn;
                down -= (m.Y - last.Y) * DeviceKeys.MouseTurn;
            }
            lastMouse = m;
        }
        else
        {
            lastMouse = null;
        }
        if (right != 0 || down != 0) rig.Turn(right, down);

        if (input.GetKeyDown(DeviceKeys.Paint)) Paint.Open();
        if (input.GetKeyDown(DeviceKeys.ToggleHud)) Hud.Shown = !Hud.Shown;
        if (input.GetKeyDown(DeviceKeys.Relocalizing)) world.ToggleFault(DeviceFault.Relocalizing);
        if (input.GetKeyDown(DeviceKeys.ExcessiveMotion)) world.ToggleFault(DeviceFault.ExcessiveMotion);
        if (input.GetKeyDown(DeviceKeys.InsufficientLight)) world.ToggleFault(DeviceFault.InsufficientLight);
        if (input.GetKeyDown(DeviceKeys.InsufficientFeatures)) world.ToggleFault(DeviceFault.InsufficientFeatures);
        if (input.GetKeyDown(DeviceKeys.ArServices)) world.ToggleFault(DeviceFault.ArServicesAbsent);
        if (input.GetKeyDown(DeviceKeys.Anchors)) world.ToggleFault(DeviceFault.AnchorsUnsupported);
        if (input.GetKeyDown(DeviceKeys.LimitImage)) CycleLimitedImage();
    }

    /// <summary>F9 holds one page after another at limited tracking, then none.</summary>
    private void CycleLimitedImage()
    {
        var pages = world.Pages;
        // Releases the old page before limiting the next. With two pages the index runs -1, 0, 1,
        // -1; with none it returns to -1 at once.
        if (limitedImageIndex >= 0 && limitedImageIndex < pages.Count) world.SetImageLimited(pages[limitedImageIndex].Name, false);
        limitedImageIndex++;
        if (limitedImageIndex >= pages.Count) limitedImageIndex = -1;
        else world.SetImageLimited(pages[limitedImageIndex].Name, true);
    }
}
