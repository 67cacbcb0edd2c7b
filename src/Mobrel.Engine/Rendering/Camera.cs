using System.Numerics;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Physics;

namespace Mobrel.Engine.Rendering;

/// <summary>
/// Looks along its object's +Z with +Y up. Screen space is pixels with the origin at the bottom left; a camera
/// facing +Z sees world -X on its right (right-handed axes). Cameras draw in <see cref="Depth"/> order.
/// </summary>
public sealed class Camera : Core.Component
{
    /// <summary>Whether the camera draws.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// Whether the camera projects in parallel (sized by <see cref="OrthographicSize"/>) instead of in perspective.
    /// </summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Distance in world units to the near clipping plane; nearer things are not drawn.</summary>
    public float NearClip { get; set; } = 0.1f;

    /// <summary>Distance in world units to the far clipping plane; farther things are not drawn.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Drawing order among cameras: lower depths draw first, higher ones over them.</summary>
    public float Depth { get; set; }

    /// <summary>What the viewport is cleared to before the camera draws.</summary>
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;

    /// <summary>The colour the viewport is cleared to with <see cref="CameraClear.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = Core.Layers.AllLayers;

    /// <summary>Viewport in normalised screen coordinates (0..1, origin bottom left).</summary>
    public RectF Rect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draw into this target instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Drawn this frame: enabled, alive and on an active object.</summary>
    public bool IsDrawable => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Pixel rectangle of the viewport on the screen or the target.</summary>
    public RectF PixelRect
    {
        get
        {
            float w = TargetTexture?.Width ?? Engine.Screen.Width;
            float h = TargetTexture?.Height ?? Engine.Screen.Height;
            return new RectF(Rect.X * w, Rect.Y * h, Rect.Width * w, Rect.Height * h);
        }
    }

    /// <summary>Width over height of the viewport in pixels (1 for an empty viewport).</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height <= 0 ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>World to camera space (camera scale ignored): +Z ahead, +Y up, -X to the right.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Screen point (pixels, bottom-left origin) and depth along the camera's forward, in world units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>Viewport point (0..1 across the view) and depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        float right = -c.X;
        float nx, ny;
        if (Orthographic)
        {
            nx = right / (OrthographicSize * Aspect);
            ny = c.Y / OrthographicSize;
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            float z = MathF.Abs(c.Z) < 1e-9f ? 1e-9f : c.Z;
            nx = right / z / (tan * Aspect);
            ny = c.Y / z / tan;
        }
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, c.Z);
    }

    /// <summary>A viewport point (0..1, origin bottom left) in screen pixels; Z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>A screen point in pixels in viewport coordinates (0..1, origin bottom left); Z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height, screen.Z);
    }

    /// <summary>World point at a screen position and a depth along the camera's forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vp = ScreenToViewportPoint(screen);
        var local = ViewportToCameraLocal(vp.X, vp.Y, screen.Z);
        return CameraToWorld(local);
    }

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewportPoint(new Vector3(screen, 0));
        if (Orthographic)
        {
            var o = CameraToWorld(ViewportToCameraLocal(vp.X, vp.Y, NearClip));
            return new Ray(o, Transform.Forward);
        }
        var near = CameraToWorld(ViewportToCameraLocal(vp.X, vp.Y, NearClip));
        var far = CameraToWorld(ViewportToCameraLocal(vp.X, vp.Y, NearClip + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>Ray through a viewport point (0..1).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var s = ViewportToScreenPoint(new Vector3(viewport, 0));
        return ScreenPointToRay(new Vector2(s.X, s.Y));
    }

    private Vector3 ViewportToCameraLocal(float vx, float vy, float depth)
    {
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        if (Orthographic) return new Vector3(-nx * OrthographicSize * Aspect, ny * OrthographicSize, depth);
        float tan = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Vector3(-nx * tan * Aspect * depth, ny * tan * depth, depth);
    }

    private Vector3 CameraToWorld(Vector3 local) =>
        Vector3.Transform(local, Transform.Rotation) + Transform.Position;
}
