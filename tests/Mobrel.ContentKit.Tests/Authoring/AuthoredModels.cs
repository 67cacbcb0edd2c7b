using System.Numerics;
using Mobrel.ContentKit.Gltf;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;
using ModelRoot = SharpGLTF.Schema2.ModelRoot;

namespace Mobrel.ContentKit.Tests.Authoring;

/// <summary>
/// A model laid out the way modelling tools export one: a .gltf beside its .bin and its pictures, modelled in
/// centimetres under a root scaled by 0.01, nodes moved and turned, a cut-out leaf, a glowing eye, a textured
/// body with a clamped picture, and three clips ("Idle", "Hop", "Turn").
/// </summary>
internal static class AuthoredModels
{
    public const string Name = "lanternbug";

    /// <summary>Its height in metres once the root's 0.01 is applied (from the body's foot to the top of the tilted leaf).</summary>
    public const float HeightMetres = 1.19f;

    public static readonly string[] Clips = ["Idle", "Hop", "Turn"];

    public static byte[] Glb()
    {
        var e = new GameEngine();
        var root = e.CreateTemplate("Armature");
        root.Transform.LocalScale = new Vector3(0.01f);
        var body = Part(e, root, "Body", new Vector3(0, 40, 0), new Vector3(40, 80, 30), BodyMaterial());
        body.Transform.LocalRotation = MathUtil.Euler(0, 15, 0);
        var head = Part(e, root, "Head", new Vector3(0, 95, 5), new Vector3(30, 30, 30), new Material("Skin") { Color = new Color(0.9f, 0.7f, 0.5f), Roughness = 0.6f });
        Part(e, head, "Eye", new Vector3(0, 0.1f, 0.5f), new Vector3(0.3f, 0.3f, 0.05f), EyeMaterial());
        var leaf = Part(e, root, "Leaf", new Vector3(0, 115, 0), new Vector3(60, 1, 40), LeafMaterial());
        leaf.Transform.LocalRotation = MathUtil.Euler(10, 0, 0);
        var clips = new[]
        {
            new AnimationClip("Idle", [new TransformCurve("Head", CurveProperty.Translation, [0f, 0.5f, 1f], [new(0, 95, 5, 0), new(0, 98, 5, 0), new(0, 95, 5, 0)])]),
            new AnimationClip("Hop", [new TransformCurve("Body", CurveProperty.Translation, [0f, 0.4f, 0.8f], [new(0, 40, 0, 0), new(0, 70, 0, 0), new(0, 40, 0, 0)])]),
            new AnimationClip("Turn", [new TransformCurve("Body", CurveProperty.Rotation, [0f, 1.5f], [Quat(15), Quat(195)])]),
        };
        return GltfExporter.WriteGlb(root, clips);
    }

    /// <summary>Writes <c>lanternbug.gltf</c> with <c>lanternbug.bin</c> and its PNG pictures into <paramref name="folder"/>; returns the .gltf's path.</summary>
    public static string WriteGltf(string folder)
    {
        Directory.CreateDirectory(folder);
        var model = ModelRoot.ParseGLB(Glb());
        // Pictures as files of their own, named as an exporter names them.
        foreach (var image in model.LogicalImages)
        {
            var bytes = image.Content.Content.ToArray();
            image.Content = new SharpGLTF.Memory.MemoryImage(bytes);
            image.AlternateWriteFileName = $"{image.Name}.png";
        }
        var path = Path.Combine(folder, Name + ".gltf");
        model.SaveGLTF(path, new SharpGLTF.Schema2.WriteSettings { ImageWriting = SharpGLTF.Schema2.ResourceWriteMode.SatelliteFile });
        return path;
    }

    private static Vector4 Quat(float yaw)
    {
        var q = MathUtil.Euler(0, yaw, 0);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    private static SceneObject Part(GameEngine e, SceneObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = e.CreateTemplate(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box();
        r.Materials = [material];
        return o;
    }

    private static Material BodyMaterial()
    {
        var picture = new Texture2D(64, 64) { Name = "body", WrapU = TextureWrap.Clamp, WrapV = TextureWrap.Clamp };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++) picture.SetPixel(x, y, ((x / 8 + y / 8) & 1) == 0 ? new Color(0.3f, 0.6f, 0.9f) : new Color(0.95f, 0.85f, 0.3f));
        return new Material("Body") { MainTexture = picture, Roughness = 0.7f };
    }

    private static Material LeafMaterial()
    {
        // Stripes of leaf and of nothing: drawn cut out.
        var picture = new Texture2D(32, 32) { Name = "leaf" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++) picture.SetPixel(x, y, (x / 4 & 1) == 0 ? new Color(0.2f, 0.7f, 0.2f, 1f) : new Color(0.2f, 0.7f, 0.2f, 0.1f));
        return new Material("Leaf") { MainTexture = picture, AlphaCutoff = 0.5f, DoubleSided = true };
    }

    private static Material EyeMaterial()
    {
        var glow = new Texture2D(8, 8) { Name = "eye-glow" };
        glow.Fill(new Color(1f, 0.9f, 0.2f));
        var m = new Material("Eye") { Color = Color.Black, Emission = new Vector3(3f) };
        m.SetTexture(Material.EmissionProperty, glow);
        return m;
    }
}
