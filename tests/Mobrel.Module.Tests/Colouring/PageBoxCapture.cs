using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>
/// A camera picture of the synthetic page lying exactly where a page box lies, traced per pixel: the page's left
/// edge at the box's local −X, its top edge at local −Z (the frame of the tracked images and the colouring models).
/// What the picture shows is derived from the box's transform alone, independently of the corner array, so a
/// rectification that turns or mirrors the page cannot match it. Counts its captures and can be made to fail.
/// </summary>
internal sealed class PageBoxCapture : ICaptureService
{
    private static readonly Vector3 Table = new(0.55f, 0.36f, 0.2f);

    public SceneObject? Box { get; set; }

    public Vector3 Light { get; set; } = Vector3.One;

    public int Captures { get; private set; }

    /// <summary>Thrown by the next capture, as a failing GPU read-back would.</summary>
    public Exception? FailNext { get; set; }

    /// <summary>Whether the box's model was shown while the camera rendered (it must not be).</summary>
    public bool ContentSeen { get; private set; }

    public Texture2D CaptureCamera(Camera camera, int width, int height)
    {
        Captures++;
        if (Box is { } b && b.ActiveInHierarchy) ContentSeen = true;
        if (FailNext is { } fail)
        {
            FailNext = null;
            throw fail;
        }
        var rgb = new byte[width * height * 3];
        var toLocal = Box is null ? Matrix4x4.Identity : Box.Transform.WorldToLocalMatrix;
        var centre = Box?.Transform.Position ?? Vector3.Zero;
        var normal = Box is null ? Vector3.UnitY : Vector3.Normalize(Box.Transform.Up);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = Vector3.Zero;
                for (int s = 0; s < 4; s++)
                {
                    var ray = camera.ScreenPointToRay(new Vector2(x + 0.25f + 0.5f * (s & 1), height - (y + 0.25f + 0.5f * (s >> 1))));
                    c += Sample(ray.Origin, Vector3.Normalize(ray.Direction), toLocal, centre, normal);
                }
                c = c / 4 * Light;
                int i = (y * width + x) * 3;
                rgb[i] = (byte)Math.Clamp(MathF.Round(c.X * 255), 0, 255);
                rgb[i + 1] = (byte)Math.Clamp(MathF.Round(c.Y * 255), 0, 255);
                rgb[i + 2] = (byte)Math.Clamp(MathF.Round(c.Z * 255), 0, 255);
            }
        return new Texture2D(width, height, TextureFormat.Rgb24, rgb);
    }

    public Texture2D CaptureScreen() => throw new NotSupportedException();

    private Vector3 Sample(Vector3 origin, Vector3 dir, Matrix4x4 toLocal, Vector3 centre, Vector3 normal)
    {
        if (Box is null) return Table;
        float facing = Vector3.Dot(dir, normal);
        if (MathF.Abs(facing) < 1e-6f) return Table;
        float t = Vector3.Dot(centre - origin, normal) / facing;
        if (t <= 0) return Table;
        var local = Vector3.Transform(origin + dir * t, toLocal);
        float u = local.X + 0.5f, v = local.Z + 0.5f;
        return u >= 0 && u < 1 && v >= 0 && v < 1 ? SyntheticPage.At(u, v) : Table;
    }
}
