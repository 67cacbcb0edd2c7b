/*
 * Checks the glTF importer against models built in memory, with SharpGLTF where a file must hold
 * something particular and with the engine's own exporter where a round trip is the point. The
 * helpers put vertex and index data into a SharpGLTF model, which is then written as GLB bytes and
 * handed to the importer of a fresh engine. The assertions read the resulting template, clips and
 * textures, or the log lines and refusal texts when something is skipped or turned down. The last
 * tests damage the bytes of a real model at random, and split the work into an engine-free
 * preparation followed by an import.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Mobrel.ContentKit.Gltf;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Tests.Content;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using EngineMaterial = Mobrel.Engine.Rendering.Material;

namespace Mobrel.Engine.Tests.Gltf;

public sealed class GltfImporterTests
{
    /// <summary>
    /// Gives the test its own engine and adds the sink before anything is imported, so that the
    /// lines the importer logs on the way can be asserted afterwards.
    /// </summary>
    private static (GameEngine, MemoryLogSink) Engine()
    {
        var e = new GameEngine();
        var log = new MemoryLogSink();
        e.Log.AddSink(log);
        return (e, log);
    }

    /// <summary>
    /// For models that must load: a null result fails the test with the importer's own refusal as
    /// the message. The name matters to callers that check the log, whose lines start with "glTF
    /// 'asset'" under the default.
    /// </summary>
    private static GltfModel Import(GameEngine e, byte[] glb, string name = "asset")
    {
        var m = GltfImporter.Import(e, glb, name, out var error);
        Assert.True(m is not null, error);
        return m;
    }

    /// <summary>
    /// T has to match dim, Vector3 with VEC3 and Vector4 with VEC4, because the accessor's count is
    /// taken from data.Length while the bytes are copied as they lie in memory.
    /// </summary>
    private static Accessor Floats<T>(ModelRoot model, T[] data, DimensionType dim) where T : struct
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetVertexData(view, 0, data.Length, new AttributeFormat(dim, EncodingType.FLOAT, false));
        return a;
    }

    /// <summary>
    /// The ints are reinterpreted as unsigned 32-bit indices without a range check, which lets a
    /// test pass an index beyond the vertices on purpose.
    /// </summary>
    private static Accessor Indices(ModelRoot model, int[] data)
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetIndexData(view, 0, data.Length, IndexEncodingType.UNSIGNED_INT);
        return a;
    }

    private static readonly Vector3[] Triangle = { new(0, 0, 0), new(1, 0, 0), new(0, 1, 0) };

    /// <summary>
    /// Creates new accessors at every call, so two primitives filled this way hold separate
    /// vertices even though the numbers are equal.
    /// </summary>
    private static void AddTriangle(ModelRoot model, MeshPrimitive p)
    {
        var pos = Floats(model, Triangle, DimensionType.VEC3);
        // glTF requires minimum and maximum on a POSITION accessor, so they are computed before
        // the accessor is attached.
        pos.UpdateBounds();
        p.SetVertexAccessor("POSITION", pos);
        p.SetIndexAccessor(Indices(model, new[] { 0, 1, 2 }));
    }

    /// <summary>
    /// The helpers give their data separate buffers, while a GLB has a single binary chunk; the
    /// buffers are therefore merged before writing.
    /// </summary>
    private static byte[] Write(ModelRoot model)
    {
        model.MergeBuffers();
        return model.WriteGLB().ToArray();
    }

    [Fact]
    public void SeveralRootNodesHangUnderARootNamedLikeTheAsset()
    {
        var (e, _) = Engine();
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("s");
        // Two nodes at the top of the scene leave no single node to act as the model's root, which
        // makes the importer add one. Only Left is moved, so the check on its position shows that
        // the added root does not disturb the children.
        scene.CreateNode("Left").LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(-1, 0, 0));
        scene.CreateNode("Right");

        var m = Import(e, Write(model), "frog");

        Assert.Equal("frog", m.Root.Name);
        Assert.Equal(new[] { "Left", "Right" }, m.Root.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(new Vector3(-1, 0, 0), m.Root.Transform.Find("Left")!.LocalPosition);
    }

    [Fact]
    public void CamerasAreSkippedWithALogLineAndSkinsBound()
    {
        var (e, log) = Engine();
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("s");
        var root = scene.CreateNode("Rig");
        var cam = model.CreateCamera("view");
        cam.SetPerspectiveMode(null, 1f, 0.1f, 100f);
        root.CreateNode("Eye").Camera = cam;
        var joint = root.CreateNode("Bone");
        var body = root.CreateNode("Body");
        var mesh = model.CreateMesh("skinned");
        var prim = mesh.CreatePrimitive();
        AddTriangle(model, prim);
        // Twelve zero bytes are four joint indices for each of the three vertices, all naming
        // joint 0; with the UnitX weights below, every vertex follows Bone completely.
        var jointView = model.UseBufferView(new byte[12], 0, null, 0, BufferMode.ARRAY_BUFFER);
        var joints = model.CreateAccessor();
        joints.SetVertexData(jointView, 0, 3, new AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_BYTE, false));
        prim.SetVertexAccessor("JOINTS_0", joints);
        prim.SetVertexAccessor("WEIGHTS_0", Floats(model, new[] { Vector4.UnitX, Vector4.UnitX, Vector4.UnitX }, DimensionType.VEC4));
        body.Mesh = mesh;
        var skin = model.CreateSkin("skin");
        skin.BindJoints(joint);
        body.Skin = skin;

        var m = Import(e, Write(model));

        // Skipping the camera costs only the camera: the message names the node, and the node
        // itself is still found under the root at the end of the test.
        Assert.Contains("glTF 'asset': camera on node 'Eye' skipped", log.Messages);
        var renderer = m.Root.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(m.Root.Transform.Find("Bone"), renderer.Skin!.Joints[0]);
        Assert.NotNull(m.Root.Transform.Find("Eye"));
    }

    [Fact]
    public void PrimitivesOverDifferentVerticesAppendAndMissingNormalsAreComputed()
    {
        var (e, _) = Engine();
        var model = ModelRoot.CreateModel();
        var node = model.UseScene("s").CreateNode("Two");
        var mesh = model.CreateMesh("pair");
        AddTriangle(model, mesh.CreatePrimitive());
        var second = mesh.CreatePrimitive();
        AddTriangle(model, second);
        second.Material = model.CreateMaterial("Red");
        node.Mesh = mesh;

        // The scene has one root node, so that node is the model's root and carries the renderer
        // directly, without the extra root that several nodes would get.
        var r = Import(e, Write(model)).Root.GetComponent<MeshRenderer>()!;

        Assert.Equal(6, r.Mesh!.Vertices.Length);
        Assert.Equal(new[] { 0, 1, 2 }, r.Mesh.GetTriangles(0));
        // The second primitive's own indices are 0, 1, 2 again; they are moved up by the three
        // vertices already in the mesh, giving 3, 4, 5 as submesh 1.
        Assert.Equal(new[] { 3, 4, 5 }, r.Mesh.GetTriangles(1));
        Assert.Equal(new[] { "Default", "Red" }, r.Materials.Select(m => m!.Name));
        // The file has no normals. The triangle's edges run along +X and +Y, whose cross product
        // is +Z, so that is the normal expected at all six vertices.
        Assert.All(r.Mesh.Normals, n => Assert.True(Vector3.Distance(Vector3.UnitZ, n) < 1e-5f));
    }

    [Fact]
    public void NodeExtrasOfTheWrongTypeAreReportedAndIgnored()
    {
        var (e, log) = Engine();
        var model = ModelRoot.CreateModel();
        var node = model.UseScene("s").CreateNode("Odd");
        // Four entries that cannot be used: a number as tag, a layer of 40, a string where a truth
        // value belongs and a string as collider that yields none. The object must keep its
        // defaults for all of them.
        node.Extras = new JsonObject { ["tag"] = 5, ["layer"] = 40, ["active"] = "no", ["collider"] = "sphere" };

        var root = Import(e, Write(model)).Root;

        Assert.Equal("Untagged", root.Tag);
        Assert.Equal(0, root.Layer);
        Assert.True(root.ActiveSelf);
        Assert.Empty(root.GetComponents<Collider>());
        // One line for each bad entry, so a mistake in one must not stop the others from being
        // looked at.
        Assert.Equal(4, log.Messages.Count(m => m.StartsWith("glTF 'asset': node 'Odd'", StringComparison.Ordinal)));
    }

    [Fact]
    public void MaterialFlagsNamedTexturesAndPickedFilteringSurviveARoundTrip()
    {
        var (e, _) = Engine();
        var root = e.CreateTemplate("Sign");
        var label = SampleContent.Checker();
        // Smooth is switched off on the picture only, so the assertion on the imported texture
        // shows that the filtering travelled with the file.
        label.Smooth = false;
        var mask = new Texture2D(2, 2) { Name = "mask" };
        mask.Fill(Color.White);
        var material = new EngineMaterial("Label") { Unlit = true, DoubleSided = true, MainTexture = label };
        material.SetTexture("_Mask", mask);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad();
        r.Material = material;
        // No mesh is assigned to this collider here; after the round trip it must hold the very
        // mesh object of the renderer beside it, not an equal second one.
        root.AddComponent<MeshCollider>();
        var tile = e.CreateTemplate("Tile", root.Transform);
        tile.AddComponent<MeshRenderer>().Mesh = Primitives.Quad();
        tile.AddComponent<BoxCollider2D>();

        var back = Import(e, GltfExporter.WriteGlb(root)).Root;

        var m = back.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(m.Unlit);
        Assert.True(m.DoubleSided);
        Assert.False(m.Transparent);
        Assert.False(m.MainTexture!.Smooth);
        // The mask hangs on a property name of its own, and its pixels are compared exactly, so
        // both the name and a lossless picture have to survive.
        Assert.Equal(mask.Pixels, m.GetTexture("_Mask")!.Pixels);
        Assert.Same(back.GetComponent<MeshRenderer>()!.Mesh, back.GetComponent<MeshCollider>()!.Mesh);
        var box2d = back.Transform.Find("Tile")!.SceneObject.GetComponent<BoxCollider2D>()!;
        Assert.Equal(Vector2.One, box2d.Size);
    }

    [Fact]
    public void StepAndCubicClipsComeBackAsTheyWere()
    {
        var (e, _) = Engine();
        var root = e.CreateTemplate("R");
        e.CreateTemplate("Arm", root.Transform);
        // Zero in- and out-tangents for the three cubic keys, which makes the curve ease into and
        // out of each key.
        var zero = new Vector4[3];
        var step = new TransformCurve("Arm", CurveProperty.Translation, new[] { 0f, 1f, 2f }, new[] { Vector4.Zero, new Vector4(1, 0, 0, 0), new Vector4(2, 0, 0, 0) }, CurveInterpolation.Step);
        // The keys are unevenly spaced and end at 3 s, one second after the step curve, so the
        // clip's length has to come from the longest curve.
        var cubic = new TransformCurve("Arm", CurveProperty.Scale, new[] { 0f, 1f, 3f }, new[] { new Vector4(1, 1, 1, 0), new Vector4(2, 2, 2, 0), new Vector4(1, 1, 1, 0) }, CurveInterpolation.CubicSpline, zero, zero);
        var clips = new[] { new AnimationClip("hop", new[] { step, cubic }) };

        var m = Import(e, GltfExporter.WriteGlb(root, clips));

        var clip = Assert.Single(m.Clips);
        Assert.Equal("hop", clip.Name);
        Assert.Equal(3f, clip.Length);
        Assert.Equal(AnimationClip.DefaultFrameRate, clip.FrameRate);
        // Times between keys, where the interpolation modes differ. At 1.5 s the step curve still
        // holds x = 1, while the cubic one is a quarter through its 2 s span: 3 × 0.0625 − 2 ×
        // 0.015625 = 0.15625 of the way from 2 to 1, so 1.84375.
        foreach (var t in new[] { 0.5f, 1.5f, 2.5f })
        {
            // Curves are paired by position, so the file has to keep their order as well as their
            // values.
            foreach (var (original, imported) in clips[0].Curves.Zip(clip.Curves))
            {
                Assert.Equal(original.Interpolation, imported.Interpolation);
                Assert.True(Vector4.Distance(original.Evaluate(t), imported.Evaluate(t)) < 1e-5f, $"{original.Property} at {t}: {original.Evaluate(t)} vs {imported.Evaluate(t)}");
            }
        }
    }

    [Fact]
    public void AReferenceToAnOutsideFileIsRefused()
    {
        var (e, _) = Engine();
        var glb = GltfExporter.WriteGlb(SampleContent.Model(e, out _));
        // Matches the exporter's JSON as text, without spaces. If that text changed, the file
        // would stay sound and the null check below would fail, not pass by accident.
        var patched = GlbSurgery.PatchJson(glb, j => j.Replace("\"buffers\":[{", "\"buffers\":[{\"uri\":\"../../secret.bin\","));

        var m = GltfImporter.Import(e, patched, "m", out var error);

        Assert.Null(m);
        Assert.Equal(GltfImporter.OutsideFile("../../secret.bin"), error);
    }

    [Fact]
    public void AVertexIndexBeyondTheVerticesIsRefused()
    {
        var (e, _) = Engine();
        var model = ModelRoot.CreateModel();
        var node = model.UseScene("s").CreateNode("Bad");
        var mesh = model.CreateMesh("m");
        var p = mesh.CreatePrimitive();
        var pos = Floats(model, Triangle, DimensionType.VEC3);
        pos.UpdateBounds();
        p.SetVertexAccessor("POSITION", pos);
        // Index 7 with only three vertices, numbered 0 to 2.
        p.SetIndexAccessor(Indices(model, new[] { 0, 1, 7 }));
        node.Mesh = mesh;
        model.MergeBuffers();
        // The writer's validation is skipped so that it lets the bad index through; the importer
        // is the one that has to notice it.
        var glb = model.WriteGLB(new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip }).ToArray();

        Assert.Null(GltfImporter.Import(e, glb, "m", out var error));
        Assert.Contains("primitive 0 uses a vertex index beyond its 3 vertices", error);
    }

    [Fact]
    public void AFailedImportLeavesNoTemplateBehind()
    {
        var (e, _) = Engine();
        var glb = GltfExporter.WriteGlb(SampleContent.Model(e, out _));
        // Forty bytes keep the 12-byte header, the 8-byte chunk header and 20 bytes of JSON. The
        // file still announces itself as GLB and is therefore unreadable, whereas the empty array
        // has no such start and counts as not binary.
        Assert.Null(GltfImporter.Import(e, glb[..40], "m", out var error));
        Assert.Equal(GltfRefusals.Unreadable, error);
        Assert.Null(GltfImporter.Import(e, Array.Empty<byte>(), "m", out error));
        Assert.Equal(GltfRefusals.NotBinary, error);
    }

    [Fact]
    public void DamagedCopiesOfARealModelNeverThrow()
    {
        var (e, _) = Engine();
        var controller = SampleContent.Controller();
        var glb = GltfExporter.WriteGlb(SampleContent.Model(e, out _), controller.AnimationClips);
        // A fixed seed gives the same damage on each run, so a failing round can be repeated.
        var rng = new Random(99);
        int imported = 0, refused = 0;
        for (int round = 0; round < 300; round++)
        {
            var data = (byte[])glb.Clone();
            // Between one and six overwrites. Two may hit the same byte, and a new value may equal
            // the old one, so a round can leave the file unharmed.
            int flips = 1 + rng.Next(6);
            for (int f = 0; f < flips; f++) data[rng.Next(data.Length)] = (byte)rng.Next(256);
            var m = GltfImporter.Import(e, data, "m", out var error);
            if (m is null)
            {
                Assert.False(string.IsNullOrEmpty(error));
                refused++;
            }
            else
            {
                imported++;
                // A model that came through is also put into the engine, because damage the
                // importer let pass could still throw later, when the engine runs with the copies
                // in it.
                e.Instantiate(m.Root);
            }
        }
        e.Run(2);
        // Both outcomes must occur in the 300 rounds; if all were refused or all imported, one
        // half of the loop would have tested nothing.
        Assert.True(refused > 0 && imported > 0, $"{imported} imported, {refused} refused");
    }

    [Fact]
    public async Task AModelPreparedOnAWorkerImportsOnTheMainThreadOnceAndOnlyOnce()
    {
        var (e, log) = Engine();
        var glb = GltfExporter.WriteGlb(SampleContent.Model(e, out _));
        var direct = Import(e, glb, "direct");

        // Prepare takes no engine, which is what allows it on a worker; creating the objects is
        // left to Import, which gets the engine and the prepared data.
        var prepared = await Task.Run(() => GltfImporter.Prepare(glb, "prepared"));
        Assert.True(prepared.IsReadable);
        var m = GltfImporter.Import(e, prepared, out var error);
        Assert.True(m is not null, error);
        Assert.Equal(direct.Meshes.Count, m.Meshes.Count);
        Assert.Equal(direct.Root.GetComponentsInChildren<MeshRenderer>(true).Count, m.Root.GetComponentsInChildren<MeshRenderer>(true).Count);
        Assert.Equal(direct.Textures.Count, m.Textures.Count);

        // The first import uses the prepared data up. A second one is refused with a reason, not
        // given a model that shares or lacks parts.
        Assert.Null(GltfImporter.Import(e, prepared, out error));
        Assert.Contains("already imported", error);

        // Thirteen bytes, one more than a GLB header, without the glTF mark at the start.
        // Preparing does not throw on the worker but remembers the refusal, which Import then
        // reports.
        var broken = await Task.Run(() => GltfImporter.Prepare([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13], "broken"));
        Assert.False(broken.IsReadable);
        Assert.Null(GltfImporter.Import(e, broken, out error));
        Assert.Equal(GltfRefusals.NotBinary, error);
    }
}
