/*
 * Runs the author tool and the decoder under it on models that DracoTestEncoder compresses from
 * plain GLBs. The good models go through check, preview and pack, and the decoded triangles are
 * then matched against the plain ones. The broken models are made by splitting a compressed GLB,
 * spoiling one thing in its JSON or its bytes, and joining it again. The last tests call
 * DracoNative directly with cut, altered or wrongly sized data, or switch it off. Files go to a
 * temporary folder that belongs to one test case.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Mobrel.ContentKit.Authoring;
using Mobrel.ContentKit.Draco;
using Mobrel.ContentKit.Gltf;
using Mobrel.ContentKit.Tests.Authoring;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Rendering;
using SharpGLTF.Schema2;
using static Mobrel.ContentKit.Gltf.ModelBuilder;

namespace Mobrel.ContentKit.Tests.Draco;

/// <summary>The author's tool on Draco-compressed models: packed into plain ones, and refused in one line when broken.</summary>
public sealed class DracoPackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases never see each other's files, and
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("mobrel-draco-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    private static (int Code, string Out, string Err) Tool(params string[] args) => AuthorToolTests.Tool(args);

    /// <summary>A tube that bends at a knee: two joints, joints as bytes, a clip, as a skinned export is.</summary>
    private static byte[] SkinnedTube()
    {
        var b = new ModelBuilder();
        var root = b.Root("Worm");
        var hip = Child(root, "Hip");
        // The knee sits 0.5 above the hip, which is the height the weights below are split around.
        var knee = Child(hip, "Knee", new Vector3(0, 0.5f, 0));
        // Four rings of 0.25 stacked, so the tube has vertices along its length to bend with.
        var tube = new MeshData();
        for (int ring = 0; ring < 4; ring++) tube.Append(Shapes.Cylinder(0.1f, 0.25f, 12), Matrix4x4.CreateTranslation(0, ring * 0.25f, 0));
        // The joint numbers index the joints in the order given to Skin: 0 is the hip, 1 the knee.
        // A vertex at height 0.3 follows the hip alone, one at 0.5 follows both by half, and one
        // at 0.7 follows the knee alone.
        tube.Skin(p => p.Y < 0.4f ? ((0, 0, 0, 0), Vector4.UnitX) : p.Y < 0.6f ? ((0, 1, 0, 0), new Vector4(0.5f, 0.5f, 0, 0)) : ((1, 0, 0, 0), Vector4.UnitX));
        b.SkinnedPart(root, "Body", tube, b.Solid("skin", new Vector4(0.4f, 0.8f, 0.3f, 1)), b.Skin("wormSkin", hip, knee));
        b.Clip("bend").Turn(knee, (0f, Quaternion.Identity), (1f, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f)));
        return b.ToGlb();
    }

    /// <summary>
    /// The part before "-fastest" chooses the plain model and the suffix chooses the encoder's
    /// speed.
    /// </summary>
    public static TheoryData<string> Models => new() { "authored", "skinned", "authored-fastest", "morphing-fastest" };

    /// <summary>
    /// The two authored names fall to the last case, and so would a misspelt name, so a new model
    /// needs a case of its own.
    /// </summary>
    private static byte[] Plain(string model) => model switch
    {
        "skinned" => SkinnedTube(),
        "morphing-fastest" => MorphingBlob.Glb(),
        _ => AuthoredModels.Glb(),
    };

    /// <summary>
    /// Takes one model through the whole tool, then reads the same file again with ModelFile to
    /// compare geometry, since the bundle itself is only checked for loading, its renderers and its
    /// skin.
    /// </summary>
    [DracoTheory]
    [MemberData(nameof(Models))]
    public void PackDecodesEveryCompressedPrimitiveIntoTheSameMeshWithinItsQuantization(string model)
    {
        var plain = Plain(model);
        // Speed 10 is needed for the morphing model: below it the encoder leaves primitives with
        // morph targets uncompressed.
        var compressed = DracoTestEncoder.Compress(plain, speed: model.EndsWith("fastest", StringComparison.Ordinal) ? 10 : 5);
        var (compressedJson, _) = GlbChunks.Split(compressed);
        // Proves that the fixture really has at least one compressed primitive; without this the
        // later checks could pass on a plain model.
        Assert.Contains(compressedJson["meshes"]!.AsArray().SelectMany(m => m!["primitives"]!.AsArray()), p => p!["extensions"]?[DracoUnpacker.Extension] is not null);
        // The app itself refuses it, in the one line that says what to do.
        Assert.Null(GltfImporter.Import(new GameEngine(), compressed, "m", out var appError));
        Assert.Equal("the model uses Draco mesh compression (KHR_draco_mesh_compression), which this build cannot read: pack it with Mobrel.ContentKit pack, which decodes it, or export it without mesh compression", appError);
        var path = Path.Combine(work, model + ".glb");
        File.WriteAllBytes(path, compressed);
        // With MOBREL_AUTHORED_MODELS set to a folder, the compressed fixture is written there too, to try the tool by hand.
        if (Environment.GetEnvironmentVariable("MOBREL_AUTHORED_MODELS") is { Length: > 0 } keep)
            File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(keep).FullName, $"draco-{model}.glb"), compressed);

        // The check succeeds with exit code 0 even though the app cannot read the file; the
        // compression is reported as a note.
        var (code, output, _) = Tool("check", path);
        Assert.True(code == 0, output);
        Assert.Contains("note: it uses KHR_draco_mesh_compression, which the app cannot read: pack decodes it", output);
        Assert.Contains("extension: KHR_draco_mesh_compression — shown", output);

        var pictures = Path.Combine(work, "preview");
        (code, output, var error) = Tool("preview", path, "--out", pictures);
        Assert.True(code == 0, error + output);
        Assert.Contains("turntable-front.png", Directory.GetFiles(pictures).Select(Path.GetFileName));

        var folder = Path.Combine(work, "content");
        (code, output, error) = Tool("pack", path, "--key", model, "--out", folder);
        Assert.True(code == 0, error + output);
        var bundle = ContentBundle.LoadFromMemory(new GameEngine(), File.ReadAllBytes(Path.Combine(folder, "bundles", model + "-Android")), out var bundleError);
        Assert.True(bundle is not null, bundleError);
        var template = Assert.IsType<SceneObject>(bundle.LoadAsset(model));
        Assert.NotEmpty(template.GetComponentsInChildren<MeshRenderer>(includeInactive: true));

        // What the bundle carries is what the tool decoded: the same triangles, corner for corner.
        var decoded = ModelFile.Read(path, out var readError);
        Assert.True(decoded is not null, readError);
        Assert.Equal([DracoUnpacker.Extension], decoded.Decoded);
        Assert.Null(GltfRefusals.CheckGlb(decoded.Glb));
        // A GLB has a 12-byte header, then the JSON chunk's length at byte 12, its type at 16 and
        // its text from 20. The extension's name may not remain anywhere in that text, neither on
        // a primitive nor in the lists of extensions.
        Assert.DoesNotContain(DracoUnpacker.Extension, System.Text.Encoding.UTF8.GetString(decoded.Glb, 20, BitConverter.ToInt32(decoded.Glb, 12)));
        // The compressed streams themselves do not travel on: every view is one an accessor or a picture uses.
        var (decodedJson, _) = GlbChunks.Split(decoded.Glb);
        // Accessors without a view put a null in the set, which does no harm because the views
        // looked up below are plain numbers.
        var named = decodedJson["accessors"]!.AsArray().Select(a => a!["bufferView"]?.GetValue<int>())
            .Concat((decodedJson["images"] as JsonArray ?? []).Select(i => i!["bufferView"]?.GetValue<int>())).ToHashSet();
        Assert.All(Enumerable.Range(0, decodedJson["bufferViews"]!.AsArray().Count), v => Assert.Contains(v, named));
        var original = ModelRoot.ParseGLB(plain);
        Assert.Equal(original.LogicalMeshes.Count, decoded.Model.LogicalMeshes.Count);
        // Meshes and primitives are matched by index, so decoding must keep their order as well as
        // their number.
        for (int m = 0; m < original.LogicalMeshes.Count; m++)
        {
            var before = original.LogicalMeshes[m].Primitives;
            var after = decoded.Model.LogicalMeshes[m].Primitives;
            Assert.Equal(before.Count, after.Count);
            for (int p = 0; p < before.Count; p++) SameTriangles(before[p], after[p], $"{original.LogicalMeshes[m].Name}/{p}");
        }
        if (model == "skinned")
        {
            var body = template.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single();
            Assert.NotNull(body.Skin);
            // The order matters as well as the names: vertices refer to joints by index, so
            // swapped joints would bend the wrong end.
            Assert.Equal(["Hip", "Knee"], body.Skin.Joints.Select(j => j!.SceneObject.Name));
        }
    }

    /// <summary>
    /// Covers the .gltf form, where the JSON names its buffer by URI and the tool has to find that
    /// file next to the model.
    /// </summary>
    [DracoFact]
    public void PackDecodesAGltfWhoseCompressedStreamsAreInAFileBesideIt()
    {
        var (json, bin) = GlbChunks.Split(DracoTestEncoder.Compress(SkinnedTube()));
        json["buffers"]![0]!["uri"] = "worm streams.bin";
        var folder = Directory.CreateDirectory(Path.Combine(work, "exported")).FullName;
        File.WriteAllBytes(Path.Combine(folder, "worm streams.bin"), bin);
        var gltf = Path.Combine(folder, "worm.gltf");
        // The file on disk has a space in its name while the URI in the JSON has %20, so packing
        // succeeds only if the URI is unescaped before the file is opened.
        File.WriteAllText(gltf, json.ToJsonString().Replace("worm streams.bin", "worm%20streams.bin", StringComparison.Ordinal));

        var content = Path.Combine(work, "content");
        var (code, output, error) = Tool("pack", gltf, "--key", "worm", "--loop", "bend", "--out", content);

        Assert.True(code == 0, error + output);
        var bundle = ContentBundle.LoadFromMemory(new GameEngine(), File.ReadAllBytes(Path.Combine(content, "bundles", "worm-Android")), out var bundleError);
        Assert.True(bundle is not null, bundleError);
        var body = Assert.IsType<SceneObject>(bundle.LoadAsset("worm")).GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single();
        Assert.NotNull(body.Skin);
        // The engine's mesh lists three indices for each triangle, so the length is divided by 3
        // to compare with the plain model's triangle count.
        Assert.Equal(ModelRoot.ParseGLB(SkinnedTube()).LogicalMeshes[0].Primitives[0].GetTriangleIndices().Count(), body.Mesh!.Triangles.Length / 3);
    }

    /// <summary>
    /// One triangle corner with its attributes written out, so that triangles can be compared
    /// without regard to vertex numbers. An attribute the primitive lacks is zero, which makes two
    /// primitives that both lack it agree.
    /// </summary>
    private sealed record Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, Vector4 Joints, Vector4 Weights, Vector3 FirstTarget);

    // Draco orders points and triangles its own way (and may turn a triangle's corners): each decoded triangle must
    // match one original triangle, its corners in the same winding, within the quantization's steps.
    private static void SameTriangles(MeshPrimitive before, MeshPrimitive after, string where)
    {
        var a = Triangles(before);
        var b = Triangles(after);
        Assert.True(a.Count == b.Count, $"{where}: {a.Count} triangles before, {b.Count} after");
        Assert.NotEmpty(a);
        // A matched original is taken out of this copy, so two decoded triangles cannot both claim
        // it. With equal counts, this makes the match one to one.
        var left = new List<Corner[]>(a);
        foreach (var t in b)
        {
            // The three values of r are the rotations of a triangle: r = 1 compares corners 0, 1,
            // 2 with 1, 2, 0. A flipped triangle, such as 0, 2, 1, is no rotation, so reversed
            // winding is not accepted. Each decoded triangle searches the whole remaining list,
            // which suits small fixtures only.
            int found = left.FindIndex(o => Enumerable.Range(0, 3).Any(r => Enumerable.Range(0, 3).All(k => Near(o[k], t[(k + r) % 3]))));
            Assert.True(found >= 0, $"{where}: a decoded triangle at {t[0].Position} matches none of the original's");
            left.RemoveAt(found);
        }
    }

    /// <summary>
    /// Positions, normals and texture coordinates are quantized and get a wider margin. Joints must
    /// be equal, because a joint number that is slightly off names another joint; weights and
    /// targets are not quantized and get only a tiny margin.
    /// </summary>
    private static bool Near(Corner x, Corner y) =>
        Vector3.Distance(x.Position, y.Position) < 2e-3f && Vector3.Distance(x.Normal, y.Normal) < 0.02f
        && Vector2.Distance(x.Uv, y.Uv) < 1e-3f && x.Joints == y.Joints && Vector4.Distance(x.Weights, y.Weights) < 1e-5f
        && Vector3.Distance(x.FirstTarget, y.FirstTarget) < 1e-6f;

    private static List<Corner[]> Triangles(MeshPrimitive p)
    {
        var positions = p.GetVertexAccessor("POSITION").AsVector3Array();
        var normals = p.GetVertexAccessor("NORMAL")?.AsVector3Array();
        var uvs = p.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
        var joints = p.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
        var weights = p.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
        // The targets stay uncompressed: each must still belong to its point.
        var target = p.MorphTargetsCount > 0 && p.GetMorphTargetAccessors(0).TryGetValue("POSITION", out var t) ? t.AsVector3Array() : null;
        // Gathers the attributes of one vertex by its index, which is how a target that no longer
        // lines up with its point shows as a mismatch.
        Corner At(int i) => new(positions[i], normals?[i] ?? default, uvs?[i] ?? default, joints?[i] ?? default, weights?[i] ?? default, target?[i] ?? default);
        return p.GetTriangleIndices().Select(t => new[] { At(t.A), At(t.B), At(t.C) }).ToList();
    }

    /// <summary>
    /// The first value selects the damage in the switch below, and the second is the full message
    /// expected for it. The two lists must be kept in step: a kind without a case would leave the
    /// model whole.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "truncated", "the model's Draco-compressed data is damaged (the compressed stream does not decode): export it again" },
        { "garbage", "the model's Draco-compressed data is damaged (the compressed stream does not decode): export it again" },
        { "wrong-id", "the model's Draco-compressed data is damaged (POSITION: the compressed stream has no attribute with that id): export it again" },
        { "wrong-shape", "the model's Draco-compressed data is damaged (NORMAL: an attribute has another number of components than its accessor): export it again" },
        { "huge-count", "the model's Draco-compressed data is damaged (the accessor of POSITION counts another number of vertices than its stream holds): export it again" },
        { "past-buffer", "the model's Draco-compressed data is damaged (its stream reaches past its buffer): export it again" },
        { "index-count", "the model's Draco-compressed data is damaged (the indices' accessor counts another number of corners than its stream holds): export it again" },
    };

    [DracoTheory]
    [MemberData(nameof(Hostile))]
    public void EveryCommandRefusesABrokenDracoModelInOneLineWithExitTwoAndWritesNothing(string kind, string expected)
    {
        // The JSON and the binary part are changed separately and joined again at the end, so a
        // case can make them disagree.
        var (json, bin) = GlbChunks.Split(DracoTestEncoder.Compress(SkinnedTube()));
        var primitive = json["meshes"]![0]!["primitives"]![0]!.AsObject();
        var ext = primitive["extensions"]![DracoUnpacker.Extension]!.AsObject();
        var view = json["bufferViews"]![ext["bufferView"]!.GetValue<int>()]!.AsObject();
        // Finds an accessor through the primitive's attribute of that name, so the cases do not
        // depend on accessor numbers.
        JsonObject Accessor(string name) => json["accessors"]![primitive["attributes"]![name]!.GetValue<int>()]!.AsObject();
        switch (kind)
        {
            case "truncated":
                // Only the stated length is halved. The bytes stay in the buffer, so the view
                // itself is still within bounds and the fault shows when the stream is decoded.
                view["byteLength"] = view["byteLength"]!.GetValue<int>() / 2;
                break;
            case "garbage":
                // The first 8 bytes are kept, so the stream still begins as a Draco stream and the
                // noise lies after that. The fixed seed gives the same noise on each run.
                new Random(7).NextBytes(bin.AsSpan(view["byteOffset"]!.GetValue<int>() + 8, view["byteLength"]!.GetValue<int>() - 8));
                break;
            case "wrong-id":
                ext["attributes"]!["POSITION"] = 42;
                break;
            case "wrong-shape":
                // The stream still holds three components for a normal while the accessor now asks
                // for two.
                Accessor("NORMAL")["type"] = "VEC2";
                break;
            case "huge-count":
                // As many vertices as would overflow any size computed from them.
                Accessor("POSITION")["count"] = long.MaxValue / 2;
                break;
            case "past-buffer":
                // The offset plus the stream's length no longer fits in an int, so a bounds check
                // that added them as ints would wrap to a negative number and let the view
                // through.
                view["byteOffset"] = int.MaxValue - 4;
                break;
            case "index-count":
                // Three corners are a single triangle, far fewer than the tube has.
                json["accessors"]![primitive["indices"]!.GetValue<int>()]!["count"] = 3;
                break;
        }
        var path = Path.Combine(work, kind + ".glb");
        File.WriteAllBytes(path, GlbChunks.Join(json, bin));

        AuthorToolTests.RefusedByEveryCommand(path, expected, Path.Combine(work, "out-" + kind), kind);
    }

    /// <summary>
    /// Calls the decoder without the tool around it. Damage may go unnoticed by the decoder, so
    /// success is allowed; what it then reports must still be consistent.
    /// </summary>
    [DracoFact]
    public void EveryCutAndManyFlippedBytesOfAStreamDecodeOrFailWithAStatusAndNeverReachPastTheirData()
    {
        var (json, bin) = GlbChunks.Split(DracoTestEncoder.Compress(SkinnedTube()));
        // The encoder adds a stream's view after the views already there, so the last one is the
        // compressed stream.
        var view = json["bufferViews"]!.AsArray().Last()!;
        var stream = bin.AsSpan(view["byteOffset"]!.GetValue<int>(), view["byteLength"]!.GetValue<int>()).ToArray();
        int refused = 0;
        // Tries each proper beginning of the stream, from 1 byte to one byte short of the whole.
        for (int cut = 1; cut < stream.Length; cut++)
        {
            // Its own copy, so a read past the cut is a read past what the decoder was given.
            using var decoded = DracoNative.Decode(stream.AsSpan(0, cut).ToArray(), out int status);
            // A cut that still decodes must describe whole triangles.
            if (decoded is null) refused++;
            else Assert.True(decoded.IndexCount % 3 == 0);
        }
        // Guards against a decoder that accepts nearly anything: more than half of the cuts must
        // be refused.
        Assert.True(refused > stream.Length / 2, $"{refused} of {stream.Length} cuts refused");
        var random = new Random(27);
        for (int i = 0; i < 300; i++)
        {
            var flipped = (byte[])stream.Clone();
            // Flips one bit at each of three random places. The places may coincide, and the fixed
            // seed makes a failing round repeatable.
            for (int k = 0; k < 3; k++) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            using var decoded = DracoNative.Decode(flipped, out int status);
            if (decoded is null) continue;
            // Whatever decodes still gives only what it holds.
            var positions = new byte[checked(decoded.Points * 12)];
            // Asks for attribute 0 as three 32-bit floats, which take 12 bytes for each point.
            int got = decoded.Attribute(0, 5126, 3, positions);
            // The flips may have changed the attribute's description, so being refused is as
            // acceptable as being read; any status outside this list fails.
            Assert.True(got is DracoNative.Ok or DracoNative.NoAttribute or 5 or 8 or 9, $"status {got}");
            // A buffer of exactly the reported count must be filled without complaint, whatever
            // happened to the attribute.
            Assert.Equal(DracoNative.Ok, decoded.Indices(new uint[decoded.IndexCount]));
        }
    }

    // Runs with or without the decoder: the stream is never reached.
    [Fact]
    public void ABuildWithoutTheDecoderSaysSoInOneLineAndWritesNothing()
    {
        var path = Path.Combine(work, "compressed.gltf");
        File.WriteAllText(path, """
            {"asset":{"version":"2.0"},"extensionsUsed":["KHR_draco_mesh_compression"],"extensionsRequired":["KHR_draco_mesh_compression"],
             "buffers":[{"byteLength":4,"uri":"data:application/octet-stream;base64,AAAAAA=="}],
             "bufferViews":[{"buffer":0,"byteLength":4}],
             "accessors":[{"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0},"extensions":{"KHR_draco_mesh_compression":{"bufferView":0,"attributes":{"POSITION":0}}}}]}],
             "nodes":[{"mesh":0}],"scenes":[{"nodes":[0]}],"scene":0}
            """);
        var outFolder = Path.Combine(work, "out");
        // Makes the decoder report itself missing even where it is installed. It is reset in the
        // finally block because a failed assertion would otherwise leave it off for later tests on
        // the same thread.
        DracoNative.MissingOnThisThread = true;
        try
        {
            foreach (var args in new[] { new[] { "pack", path, "--key", "k", "--out", outFolder }, ["check", path] })
            {
                var (code, output, error) = Tool(args);
                Assert.True(code == 2, $"{args[0]}: {code} {output} {error}");
                // Output and errors are joined because only the closing message matters here, not
                // which of the two streams carries it.
                Assert.EndsWith(DracoNative.Missing, (output + error).Trim());
                Assert.False(Directory.Exists(outFolder));
            }
        }
        finally
        {
            DracoNative.MissingOnThisThread = false;
        }
    }

    /// <summary>
    /// Encodes a single triangle and then asks for its data with buffers that are one step too
    /// small, an unknown id, and finally the right size.
    /// </summary>
    [DracoFact]
    public void TheDecoderChecksEverySizeItIsGiven()
    {
        // Three points of three 4-byte floats make 36 bytes. The encoder returns the ids it gave
        // the attributes, and these must be used to read them back.
        var stream = DracoNative.Encode(3,
            [new DracoNative.EncodeAttribute(0, 5126, 3, false, new byte[36])], [0, 1, 2], out var ids);
        using var mesh = DracoNative.Decode(stream, out int status)!;
        Assert.Equal(DracoNative.Ok, status);
        Assert.Equal(3, mesh.IndexCount);
        // Two slots for three indices, and below it 35 bytes where 36 are needed: a buffer that is
        // too short must give a status, not a partial copy reported as success.
        Assert.Equal(DracoNative.WrongSize, mesh.Indices(new uint[2]));
        Assert.Equal(DracoNative.WrongSize, mesh.Attribute((uint)ids[0], 5126, 3, new byte[35]));
        // The stream has one attribute, so the id after it belongs to none.
        Assert.Equal(DracoNative.NoAttribute, mesh.Attribute((uint)ids[0] + 1, 5126, 3, new byte[36]));
        Assert.Equal(DracoNative.Ok, mesh.Attribute((uint)ids[0], 5126, 3, new byte[36]));
        // Five bytes are only the start of a header, so no mesh comes back and the status must say
        // so.
        Assert.Null(DracoNative.Decode(stream.AsSpan(0, 5), out status));
        Assert.NotEqual(DracoNative.Ok, status);
    }
}
