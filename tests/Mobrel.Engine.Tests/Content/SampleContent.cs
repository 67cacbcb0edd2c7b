/*
 * Supplies the content the bundle tests work on. Model and Controller build an object tree and its
 * animation from engine types, and Bundle passes both to BundleWriter with a texture and a text,
 * giving the bytes a test loads. Zip, Utf8, Manifest and TextAsset instead put an archive together
 * by hand, so a test can choose each entry and manifest field itself, and PatchRecordedSize then
 * alters such bytes in place. Names, paths and numbers here are repeated as expected values in the
 * round-trip tests.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Mobrel.ContentKit.Bundles;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Tests.Content;

/// <summary>A small model built with engine types, its clips and controller, and helpers for hand-made archives.</summary>
internal static class SampleContent
{
    /// <summary>
    /// Makes a new texture on each call. Its width and height differ and its two rows are opposite
    /// (even, odd, even, odd above odd, even, odd, even), so swapped sizes or a mirrored image
    /// change the pixels. The odd cells have alpha 128, which shows whether partial transparency is
    /// kept.
    /// </summary>
    public static Texture2D Checker()
    {
        var t = new Texture2D(4, 2) { Name = "checker" };
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, (x + y) % 2 == 0 ? Color.FromBytes(250, 10, 20) : Color.FromBytes(5, 200, 90, 128));
        return t;
    }

    /// <summary>
    /// "Butterfly": a body with two material slots over one geometry (the second textured), a wing tagged
    /// "coloring" on layer 3 with a box collider, and an inactive "Hidden" child under the wing.
    /// </summary>
    public static SceneObject Model(GameEngine e, out Texture2D texture)
    {
        texture = Checker();
        var root = e.CreateTemplate("Butterfly");
        root.Transform.LocalPosition = new Vector3(0.5f, 0, -1);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        root.Transform.LocalScale = new Vector3(2, 2, 2);

        var body = e.CreateTemplate("Body", root.Transform);
        var mesh = Primitives.Box();
        mesh.Name = "BodyMesh";
        // Read before the sub-mesh calls below, which replace the index lists. The cut at 18 of 36
        // is a multiple of 3, so no triangle is split between the slots.
        var all = mesh.Triangles;
        mesh.SetSubMeshCount(2);
        mesh.SetTriangles(all[..18], 0);
        mesh.SetTriangles(all[18..], 1);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Material order follows sub-mesh order: "Skin" goes with indices 0 to 17, "Pattern" with
        // 18 to 35.
        r.Materials = new[]
        {
            new Material("Skin") { Color = new Color(0.2f, 0.4f, 0.6f) },
            new Material("Pattern") { MainTexture = texture, Transparent = true, Color = new Color(1, 1, 1, 0.5f) },
        };

        var wing = e.CreateTemplate("Wing", root.Transform);
        wing.Tag = "coloring";
        wing.Layer = 3;
        wing.Transform.LocalPosition = new Vector3(0, 1, 0);
        var quad = Primitives.Quad();
        quad.Name = "WingMesh";
        wing.AddComponent<MeshRenderer>().Mesh = quad;
        wing.GetComponent<MeshRenderer>()!.Material = new Material("Wing_en") { Color = Color.Yellow };
        // Added once the renderer has its mesh, and given no size here. The round-trip test
        // expects (1, 1, 0), the bounds of the quad.
        wing.AddComponent<BoxCollider>();

        var hidden = e.CreateTemplate("Hidden", wing.Transform);
        hidden.SetActive(false);
        return root;
    }

    /// <summary>
    /// One curve with two keys, at 0 and at length, so length is also the clip's duration. The path
    /// names the animated object from the model's root down. Translation and scale use the first
    /// three numbers and leave the fourth at 0, while rotation needs all four as a quaternion.
    /// </summary>
    public static AnimationClip Clip(string name, string path, CurveProperty property, float length, Vector4 from, Vector4 to) =>
        new(name, new[] { new TransformCurve(path, property, new[] { 0f, length }, new[] { from, to }) });

    /// <summary>Four clips over the model and a controller with states "0" to "3", a trigger "next" and "Fall" from any state.</summary>
    public static AnimatorController Controller()
    {
        var egg = Clip("egg", "Body", CurveProperty.Translation, 1f, new Vector4(0, 0, 0, 0), new Vector4(0, 2, 0, 0));
        var larva = Clip("larva", "Wing", CurveProperty.Scale, 2f, new Vector4(1, 1, 1, 0), new Vector4(3, 3, 3, 0));
        var pupa = Clip("pupa", "", CurveProperty.Rotation, 0.5f, new Vector4(0, 0, 0, 1), Quat(Vector3.UnitY, MathF.PI / 2));
        var fall = Clip("fall", "Wing/Hidden", CurveProperty.Translation, 4f, new Vector4(0, 0, 0, 0), new Vector4(0, -4, 0, 0));
        var c = new AnimatorController("butterfly") { FrameRate = 24 };
        c.AddTrigger("next");
        c.AddTrigger("Fall");
        var layer = c.AddLayer("Base Layer");
        // Transitions refer to states by these names, so renaming one means changing the
        // transitions, the default state and the tests too.
        layer.AddState("0", egg);
        layer.AddState("1", larva, speed: 2f);
        layer.AddState("2", pupa, loop: true);
        layer.AddState("3", fall);
        layer.AddState("Idle");
        layer.DefaultState = "0";
        layer.AddTransition("0", "1", "next");
        // There is no trigger here: the exit time alone moves "1" on to "2".
        layer.AddTransition("1", "2", null, hasExitTime: true, exitTime: 1f);
        // A null source state makes the transition start from any state.
        layer.AddTransition(null, "3", "Fall");
        return c;
    }

    /// <summary>
    /// Packs a rotation in x, y, z, w order for a curve key. A quarter turn about Y gives about (0,
    /// 0.707, 0, 0.707), the sine and cosine of half the angle.
    /// </summary>
    public static Vector4 Quat(Vector3 axis, float angle)
    {
        var q = Quaternion.CreateFromAxisAngle(axis, angle);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    /// <summary>
    /// The out texture is the one in the model's material. "label" gets a second checker, a
    /// separate instance with equal pixels, so a test can compare either with it.
    /// </summary>
    public static byte[] Bundle(GameEngine e, out Texture2D texture)
    {
        var model = Model(e, out texture);
        return new BundleWriter()
            .AddModel("butterflylifecycle8", model, controller: Controller())
            .AddTexture("label", Checker())
            .AddText("words", "APPLE\nPEAR")
            .ToArray();
    }

    /// <summary>A zip of the given entries, exactly as given.</summary>
    public static byte[] Zip(params (string Path, byte[] Data)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive has its own block because its central directory is written on disposal:
        // bytes taken from the stream earlier would not be a complete zip. leaveOpen keeps that
        // disposal from closing the stream.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (path, data) in entries)
            {
                // Disposed at the end of each pass, since an archive being created allows one open
                // entry at a time. A repeated path gives a second entry of the same name.
                using var s = zip.CreateEntry(path, CompressionLevel.Fastest).Open();
                s.Write(data);
            }
        }
        return ms.ToArray();
    }

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// With two dollar signs, doubled braces insert a value and single ones are plain JSON.
    /// Arguments go in unescaped, and assetsJson is the inside of the array: entries from TextAsset
    /// joined by commas, or nothing for an empty list.
    /// </summary>
    public static string Manifest(string assetsJson, string format = "mobrel-bundle", int version = 1, string platform = "Android") =>
        $$"""{ "format": "{{format}}", "version": {{version}}, "platform": "{{platform}}", "assets": [ {{assetsJson}} ] }""";

    public static string TextAsset(string name, string path) => $$"""{ "name": "{{name}}", "kind": "text", "files": { "text": "{{path}}" } }""";

    /// <summary>Rewrites the recorded unpacked size of one entry (local header and central directory) to lie about it.</summary>
    public static void PatchRecordedSize(byte[] zip, string entryName, uint size)
    {
        var name = Encoding.UTF8.GetBytes(entryName);
        // Scans for header signatures and overwrites the size in the caller's array, leaving the
        // packed data as it was. The bound keeps the fixed 46 bytes of a central directory header
        // inside the array.
        for (int i = 0; i + 46 < zip.Length; i++)
        {
            if (zip[i] != 'P' || zip[i + 1] != 'K') continue;
            // "PK" 3 4 opens a local header, with the unpacked size at offset 22 and the name at
            // 30. "PK" 1 2 opens a central directory header, with them at 24 and 46.
            if (zip[i + 2] == 3 && zip[i + 3] == 4 && zip.AsSpan(i + 30, name.Length).SequenceEqual(name))
                BitConverter.TryWriteBytes(zip.AsSpan(i + 22, 4), size);
            else if (zip[i + 2] == 1 && zip[i + 3] == 2 && i + 46 + name.Length <= zip.Length && zip.AsSpan(i + 46, name.Length).SequenceEqual(name))
                BitConverter.TryWriteBytes(zip.AsSpan(i + 24, 4), size);
        }
    }
}
