using System.Numerics;
using Mobrel.ContentKit.Bundles;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Tests.Content;

/// <summary>Small models and bundles for the downloader: a body and a language plane with one material per language.</summary>
internal static class TestModels
{
    public static readonly Vector3 RootPosition = new(0.1f, 0.2f, 0.3f);
    public static readonly Vector3 RootScale = new(2f, 2f, 2f);
    public static readonly Quaternion RootRotation = MathUtil.Euler(0, 90, 0);

    /// <summary>A bundle whose first asset is a model named <paramref name="name"/>, with a texture after it.</summary>
    public static byte[] Bundle(string name, params string[] labelMaterials)
    {
        var engine = new GameEngine();
        var root = engine.CreateTemplate(name);
        root.Transform.LocalPosition = RootPosition;
        root.Transform.LocalRotation = RootRotation;
        root.Transform.LocalScale = RootScale;
        var body = engine.CreateTemplate("Body", root.Transform);
        body.AddComponent<MeshRenderer>().Mesh = Primitives.Box();
        body.GetComponent<MeshRenderer>()!.Material = new Material("body_paint") { Color = Color.Red };
        var plane = engine.CreateTemplate("LabelPlane", root.Transform);
        plane.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var mesh = Primitives.Quad();
        var materials = labelMaterials.Length > 0 ? labelMaterials : ["label_en", "label_fr", "label_es", "label_ar"];
        for (int i = 0; i < materials.Length; i++) mesh.SetTriangles(Primitives.Quad().Triangles, i);
        var renderer = plane.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials.Select(m => (Material?)new Material(m)).ToList();
        var texture = new Texture2D(2, 2);
        texture.Fill(Color.Blue);
        return new BundleWriter().AddModel(name, root).AddTexture("label", texture).ToArray();
    }

    /// <summary>A bundle whose only asset is a texture: no model to show.</summary>
    public static byte[] TextureOnly()
    {
        var texture = new Texture2D(2, 2);
        texture.Fill(Color.Green);
        return new BundleWriter().AddTexture("picture", texture).ToArray();
    }
}
