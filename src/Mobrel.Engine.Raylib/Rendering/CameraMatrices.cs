using System.Numerics;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// View and projection of an engine camera for the GPU, in System.Numerics' row-vector convention; the window
/// library takes the transpose (<see cref="ToNative"/>). The engine camera looks along its +Z and sees its -X on the
/// right, the GPU's view space looks along -Z with +X on the right: a half turn about Y maps one onto the other, so
/// nothing is mirrored and triangle winding keeps its meaning.
/// </summary>
internal static class CameraMatrices
{
    private static readonly Matrix4x4 EngineToGpuView = Matrix4x4.CreateScale(-1f, 1f, -1f);

    public static Matrix4x4 View(Camera camera) => camera.WorldToCameraMatrix * EngineToGpuView;

    /// <summary>Projection onto clip space with depth -1 (near) to 1 (far), as OpenGL expects.</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        // Small enough for a camera close to a model of a millimetre; the far plane stays beyond the near one.
        float n = Math.Max(1e-6f, camera.NearClip);
        float f = Math.Max(n * 1.01f + 1e-6f, camera.FarClip);
        if (camera.Orthographic)
        {
            float top = Math.Max(1e-6f, camera.OrthographicSize);
            float right = top * aspect;
            return new Matrix4x4(
                1f / right, 0, 0, 0,
                0, 1f / top, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float cot = 1f / MathF.Tan(Math.Clamp(camera.FieldOfView, 1e-3f, 179f) * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            cot / aspect, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    /// <summary>The window library stores matrices transposed relative to System.Numerics.</summary>
    public static Matrix4x4 ToNative(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Where a world point lands in the viewport, in pixels from its bottom-left corner (for checks).</summary>
    public static Vector2 ProjectToViewport(Camera camera, Vector3 world, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), View(camera) * Projection(camera, width / height));
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2((ndc.X + 1f) * 0.5f * width, (ndc.Y + 1f) * 0.5f * height);
    }
}
