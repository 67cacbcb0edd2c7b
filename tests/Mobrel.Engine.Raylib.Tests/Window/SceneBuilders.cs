/*
 * Builds the cameras, shapes and materials that the window tests put in their scenes. Each camera
 * or shape is a new object in the given context, and its component is returned so that a test can
 * adjust it further before the first frame.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>Small scene pieces for window tests.</summary>
internal static class SceneBuilders
{
    public static Camera Camera(SceneContext ctx, Vector3 position, Vector3 lookAt, Color background, string name = "Camera")
    {
        var o = ctx.Create(name);
        o.Tag = "MainCamera";
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var cam = o.AddComponent<Camera>();
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>A 2-D camera: orthographic, turned to look along -Z so +X is right and +Y up.</summary>
    public static Camera Camera2D(SceneContext ctx, float orthographicSize, Color background)
    {
        var o = ctx.Create("Camera2D");
        o.Tag = "MainCamera";
        // The camera sits at z = 10 looking down -Z, so of two shapes the one with the larger z is
        // in front, and content must stay below z = 10.
        o.Transform.Position = new Vector3(0, 0, 10);
        o.Transform.LocalRotation = MathUtil.Euler(new Vector3(0, 180, 0));
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        // This is half the height of the view: a size of 2 shows y from -2 to 2.
        cam.OrthographicSize = orthographicSize;
        cam.BackgroundColor = background;
        return cam;
    }

    public static MeshRenderer Shape(SceneContext ctx, string name, Mesh mesh, Vector3 position, Vector3 scale, Material material,
        Quaternion? rotation = null)
    {
        var o = ctx.Create(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        // Without a rotation the object keeps the one it was created with, and a quad then faces
        // +Z, towards the 2-D camera.
        if (rotation is { } r) o.Transform.LocalRotation = r;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return mr;
    }

    /// <summary>
    /// Unlit keeps light out of the result, so tests can compare pixels with the plain material
    /// colour.
    /// </summary>
    public static Material Unlit(Color color, bool transparent = false) => new("Test") { Color = color, Unlit = true, Transparent = transparent };

    /// <summary>Turns a quad (which faces +Z) towards a camera looking along +Z.</summary>
    public static Quaternion FacingBack => MathUtil.Euler(new Vector3(0, 180, 0));
}
