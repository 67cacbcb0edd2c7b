using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Device;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Visuals;

/// <summary>
/// The capture service of runs without a window (tests, <c>--headless</c>): what the phone's camera sees of the room,
/// traced per pixel — the printed pages as they are now (painting included) under the room's light at the table,
/// and a plain tone for whatever else the ray meets (table, floor, walls, furniture). The module's 3D content is
/// not drawn: the only capture the module makes hides it first. A window replaces this with its own GPU capture.
/// </summary>
internal sealed class DeviceCameraCapture : ICaptureService
{
    private static readonly Vector3 TableTone = new(0.72f, 0.5f, 0.3f);
    private static readonly Vector3 FloorTone = new(0.55f, 0.38f, 0.28f);
    private static readonly Vector3 WallTone = new(0.62f, 0.56f, 0.48f);
    private static readonly Vector3 FurnitureTone = new(0.45f, 0.4f, 0.36f);

    private readonly DeviceWorld world;
    private readonly RoomLight light;

    public DeviceCameraCapture(DeviceWorld world)
    {
        this.world = world;
        light = new RoomLight(world.Room);
    }

    public Texture2D CaptureCamera(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A capture needs a positive size.");
        var pixels = new byte[width * height * 3];
        var target = new RenderTexture(width, height);
        var previous = camera.TargetTexture;
        // Rays in the capture's own pixel space, as the window's capture renders into a target of that size; the
        // camera's own target is back whatever happens.
        camera.TargetTexture = target;
        try
        {
            if (!world.IsDeviceCamera(camera)) Fill(pixels, Tone(camera.BackgroundColor));
            else Trace(camera, width, height, pixels);
        }
        finally
        {
            camera.TargetTexture = previous;
            target.Release();
        }
        return new Texture2D(width, height, TextureFormat.Rgb24, pixels) { Name = "Capture" };
    }

    public Texture2D CaptureScreen()
    {
        var camera = world.Engine.FindMainCamera<Camera>();
        int w = Math.Max(1, world.Engine.Screen.Width), h = Math.Max(1, world.Engine.Screen.Height);
        if (camera is null) return new Texture2D(w, h, TextureFormat.Rgb24) { Name = "Capture" };
        return CaptureCamera(camera, w, h);
    }

    /// <summary>The room's light on each printed page, as <see cref="Shade"/> takes it.</summary>
    internal Vector3[] PageTints()
    {
        Vector3[] tints = [];
        return PageTints(ref tints);
    }

    /// <summary>The same into <paramref name="tints"/>, grown only when the pages are more than it holds.</summary>
    internal Vector3[] PageTints(ref Vector3[] tints)
    {
        var pages = world.Pages;
        if (tints.Length != pages.Count) tints = new Vector3[pages.Count];
        for (int i = 0; i < pages.Count; i++)
        {
            var c = light.At(pages[i].Center, Vector3.UnitY);
            tints[i] = new Vector3(c.R, c.G, c.B);
        }
        return tints;
    }

    /// <summary>What the device's camera sees along a ray (0–1 a channel), the module's content left out.</summary>
    internal Vector3 See(Vector3 origin, Vector3 direction, Vector3[] tints) => Shade(origin, Vector3.Normalize(direction), world.Pages, tints);

    internal DeviceWorld World => world;

    private void Trace(Camera camera, int width, int height, byte[] pixels)
    {
        var pages = world.Pages;
        var tints = PageTints();
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Top row first; screen points have their origin at the bottom left.
                var ray = camera.ScreenPointToRay(new Vector2(x + 0.5f, height - (y + 0.5f)));
                var colour = Shade(ray.Origin, Vector3.Normalize(ray.Direction), pages, tints);
                int i = (y * width + x) * 3;
                pixels[i] = ToByte(colour.X);
                pixels[i + 1] = ToByte(colour.Y);
                pixels[i + 2] = ToByte(colour.Z);
            }
        }
    }

    private Vector3 Shade(Vector3 origin, Vector3 dir, IReadOnlyList<PrintedPage> pages, Vector3[] tints)
    {
        var hit = world.Room.Raycast(origin, dir);
        float nearest = hit?.Distance ?? float.MaxValue;
        for (int i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            float facing = Vector3.Dot(dir, page.Normal);
            if (facing >= -1e-6f) continue;
            float t = Vector3.Dot(page.Center - origin, page.Normal) / facing;
            // The page lies a millimetre above the table: it wins over the table top it lies on.
            if (t <= 0 || t > nearest + 0.005f) continue;
            var local = Vector3.Transform(origin + dir * t - page.Center, Quaternion.Inverse(page.Rotation));
            float u = local.X / page.Size.X + 0.5f, v = local.Z / page.Size.Y + 0.5f;
            if (u < 0 || u >= 1 || v < 0 || v >= 1) continue;
            var c = page.Texture.GetPixel(Math.Min(page.Texture.Width - 1, (int)(u * page.Texture.Width)), Math.Min(page.Texture.Height - 1, (int)(v * page.Texture.Height)));
            return new Vector3(c.R, c.G, c.B) * tints[i];
        }
        if (hit is not { } h) return WallTone;
        var lit = light.At(h.Point, h.Normal);
        var tone = h.Solid.Kind switch
        {
            SurfaceKind.TableTop => TableTone,
            SurfaceKind.Floor => FloorTone,
            SurfaceKind.BlankWall => WallTone,
            _ => FurnitureTone,
        };
        return tone * new Vector3(lit.R, lit.G, lit.B);
    }

    private static Vector3 Tone(Color c) => new(c.R, c.G, c.B);

    private static void Fill(byte[] pixels, Vector3 c)
    {
        for (int i = 0; i < pixels.Length; i += 3)
        {
            pixels[i] = ToByte(c.X);
            pixels[i + 1] = ToByte(c.Y);
            pixels[i + 2] = ToByte(c.Z);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
