/*
 * Checks how the importer handles materials, tangents, morph deltas, quantized data and
 * extensions. Models come from two sources: small engine templates sent through the exporter, and
 * GLB files whose JSON and binary chunk are written by hand where the exporter's own layout would
 * not do. Both are read by the importer in a new engine, and the renderer's mesh and material are
 * compared with what went in. For refusals a sound file is cut short or its JSON text is altered,
 * and the exact line given to the user is compared.
 */
using System.Numerics;
using Mobrel.ContentKit.Gltf;
using Mobrel.Engine.Core;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Rendering;
using EngineMaterial = Mobrel.Engine.Rendering.Material;

namespace Mobrel.Engine.Tests.Gltf;

/// <summary>Materials past the base colour, extra vertex attributes, quantized meshes and the refusals' texts.</summary>
public sealed class GltfSurfaceTests
{
    /// <summary>
    /// A 4 by 4 picture of one colour. The name and the two wrap modes are set apart from the
    /// pixels, so a test can follow them through the file separately.
    /// </summary>
    private static Texture2D Picture(string name, Color c, TextureWrap u = TextureWrap.Repeat, TextureWrap v = TextureWrap.Repeat)
    {
        var t = new Texture2D(4, 4) { Name = name, WrapU = u, WrapV = v };
        t.Fill(c);
        return t;
    }

    /// <summary>
    /// For files that must load; a refusal fails the test and its text becomes the message. Tests
    /// of refusals call the importer directly.
    /// </summary>
    private static GltfModel Import(GameEngine e, byte[] glb)
    {
        var m = GltfImporter.Import(e, glb, "asset", out var error);
        Assert.True(m is not null, error);
        return m;
    }

    /// <summary>
    /// Builds a template with one quad and one material slot, ready for the exporter. Callers that
    /// need more change the returned object's mesh or material before writing it.
    /// </summary>
    private static SceneObject Quad(GameEngine e, EngineMaterial material, bool withUv2)
    {
        var root = e.CreateTemplate("Leaf");
        var mesh = Primitives.Quad();
        // The second set is half the first, so the two differ and reading one in place of the
        // other shows up in the comparison.
        if (withUv2) mesh.Uv2 = mesh.Uv.Select(uv => uv * 0.5f).ToArray();
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = [material];
        return root;
    }

    [Fact]
    public void EveryMaterialFeatureSurvivesTheExporterAndTheImporter()
    {
        var e = new GameEngine();
        // Cutoff, metal, roughness, normal scale and occlusion strength all have different values,
        // so factors that got swapped on the way cannot pass for each other.
        var source = new EngineMaterial("Bark")
        {
            Color = new Color(0.5f, 0.4f, 0.3f, 1f),
            AlphaCutoff = 0.3f,
            Emission = new Vector3(2f, 1f, 0f),
            Metallic = 0.8f,
            Roughness = 0.25f,
            NormalScale = 0.5f,
            OcclusionStrength = 0.7f,
        };
        // Different modes along u and v, because with equal ones a swap of the two axes would go
        // unnoticed.
        source.MainTexture = Picture("base", Color.White, TextureWrap.Clamp, TextureWrap.Mirror);
        source.SetTexture(EngineMaterial.NormalMapProperty, Picture("normal", new Color(0.5f, 0.5f, 1f)));
        source.SetTexture(EngineMaterial.OcclusionProperty, Picture("ao", Color.White));
        source.SetTexture(EngineMaterial.MetallicRoughnessProperty, Picture("mr", Color.White));
        source.SetTexture(EngineMaterial.EmissionProperty, Picture("glow", Color.White));
        // Second coordinate set, offset, rotation and scale, in that order. Only the emission
        // texture gets this mapping; the base texture is checked below to have kept the identity,
        // so a mapping must not spread to its neighbours.
        var moved = new TextureMapping(1, new Vector2(0.25f, 0.5f), 0.3f, new Vector2(2f, 3f));
        source.SetMapping(EngineMaterial.EmissionProperty, moved);

        var model = Import(e, GltfExporter.WriteGlb(Quad(e, source, withUv2: true)));

        var r = model.Root.GetComponent<MeshRenderer>()!;
        var m = r.Materials[0]!;
        Assert.Equal(0.3f, m.AlphaCutoff!.Value, 5);
        // A cutoff makes the material cut out, not blended: it comes back with its cutoff value
        // and still does not count as transparent.
        Assert.False(m.Transparent);
        // A red of 2 lies above the 0 to 1 range of glTF's emissive factor, so the factor alone
        // cannot carry it. Red and green are both checked, to show that brightness and colour
        // ratio are kept.
        Assert.Equal(2f, m.Emission.X, 4);
        Assert.Equal(1f, m.Emission.Y, 4);
        Assert.Equal(0.8f, m.Metallic, 5);
        Assert.Equal(0.25f, m.Roughness, 5);
        Assert.Equal(0.5f, m.NormalScale, 5);
        Assert.Equal(0.7f, m.OcclusionStrength, 5);
        foreach (var property in new[] { EngineMaterial.NormalMapProperty, EngineMaterial.OcclusionProperty, EngineMaterial.MetallicRoughnessProperty, EngineMaterial.EmissionProperty })
            Assert.NotNull(m.GetTexture(property));
        var mapping = m.GetMapping(EngineMaterial.EmissionProperty);
        Assert.Equal(1, mapping.UvSet);
        Assert.Equal(moved.Offset, mapping.Offset);
        Assert.Equal(moved.Scale, mapping.Scale);
        Assert.Equal(moved.Rotation, mapping.Rotation, 5);
        Assert.Equal(TextureMapping.Identity, m.GetMapping(EngineMaterial.MainTexProperty));
        Assert.Equal(TextureWrap.Clamp, m.MainTexture!.WrapU);
        Assert.Equal(TextureWrap.Mirror, m.MainTexture.WrapV);
        Assert.True(m.HasSurfaceDetail);
        // The second set comes back in the engine's rows-from-the-bottom convention, as the first.
        var mesh = r.Mesh!;
        Assert.Equal(Primitives.Quad().Uv.Select(uv => uv * 0.5f).ToArray(), mesh.Uv2!.Select(Round));
        // A normal map without tangents in the file gets them computed.
        Assert.NotNull(mesh.Tangents);
    }

    /// <summary>
    /// Array equality compares floats exactly, so what arithmetic on the coordinates leaves behind
    /// is rounded off at the fifth decimal first.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 5), MathF.Round(v.Y, 5));

    [Fact]
    public void APlainMaterialNeedsNoSurfaceShaderAndAFileWithoutFactorsIsAPlainMetal()
    {
        var e = new GameEngine();
        // No normal map, no factors and no second set: nothing asks for the fuller shading, and no
        // tangents are computed for the mesh either.
        var plain = Import(e, GltfExporter.WriteGlb(Quad(e, new EngineMaterial("Plain"), withUv2: false)));
        var m = plain.Root.GetComponent<MeshRenderer>()!.Materials[0]!;
        Assert.False(m.HasSurfaceDetail);
        Assert.Null(plain.Root.GetComponent<MeshRenderer>()!.Mesh!.Tangents);

        // glTF's defaults, when a file says nothing of metal or roughness: a fully rough metal.
        var bare = Import(e, Quantized("\"materials\":[{\"name\":\"Bare\"}],", ",\"material\":0")).Root.GetComponent<MeshRenderer>()!.Materials[0]!;
        // These ones come from the absence of any metal or roughness entry in the hand-written
        // material, so the importer must fill in the format's defaults and not those of a new
        // engine material.
        Assert.Equal(1f, bare.Metallic);
        Assert.Equal(1f, bare.Roughness);
    }

    /// <summary>
    /// W tells on which side of normal and tangent the v axis lies. Normal +Z crossed with tangent
    /// +X gives +Y, so v growing along +Y needs W = 1. In the mirrored case v falls from 1 at the
    /// bottom to 0 at the top, so it runs along −Y and W is −1.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, -1f)]
    public void TangentsFollowTheTextureLayoutWithTheSideOfVInW(bool mirrored, float w)
    {
        // A quad in the XY plane facing +Z whose u runs along +X; v runs along +Y, or along -Y when mirrored.
        var e = new GameEngine();
        var root = e.CreateTemplate("Q");
        var mesh = new Mobrel.Engine.Rendering.Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uv = mirrored ? [new(0, 1), new(1, 1), new(1, 0), new(0, 0)] : [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        var material = new EngineMaterial("Bumpy");
        // The mesh is given no tangents; it is this normal map that makes the importer compute
        // them.
        material.SetTexture(EngineMaterial.NormalMapProperty, Picture("n", new Color(0.5f, 0.5f, 1f)));
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = [material];

        var tangents = Import(e, GltfExporter.WriteGlb(root)).Root.GetComponent<MeshRenderer>()!.Mesh!.Tangents!;

        foreach (var t in tangents)
        {
            Assert.Equal(1f, t.X, 4);
            Assert.Equal(0f, t.Y, 4);
            Assert.Equal(0f, t.Z, 4);
            // W is a sign and is compared exactly, while the direction is allowed a rounding
            // error.
            Assert.Equal(w, t.W);
        }
    }

    [Fact]
    public void AMorphTargetsTangentDeltasAreReadBesideItsOthersAndLeftOutWhereItHasNone()
    {
        var e = new GameEngine();
        var root = Quad(e, new EngineMaterial("Bumpy"), withUv2: false);
        var mesh = root.GetComponent<MeshRenderer>()!.Mesh!;
        int n = mesh.Vertices.Length;
        // Base tangents are set by hand since this material has no normal map to call for computed
        // ones; the target's tangent deltas are offsets from them.
        mesh.Tangents = Enumerable.Repeat(new Vector4(1, 0, 0, 1), n).ToArray();
        // The first target has zero position deltas, no normals and a tangent delta that differs
        // by vertex, such as (-1, 2, 0) at vertex 2, so a shifted or repeated read would show. The
        // second moves positions only.
        mesh.MorphTargets =
        [
            new MorphTarget("turn", new Vector3[n], null, Enumerable.Range(0, n).Select(i => new Vector3(-1, i, 0)).ToArray()),
            new MorphTarget("lift", Enumerable.Repeat(Vector3.UnitY, n).ToArray()),
        ];
        // One weight for each of the two targets, both at rest.
        mesh.DefaultMorphWeights = [0f, 0f];

        var targets = Import(e, GltfExporter.WriteGlb(root)).Root.GetComponent<MeshRenderer>()!.Mesh!.MorphTargets;

        Assert.Equal(Enumerable.Range(0, n).Select(i => new Vector3(-1, i, 0)), targets[0].TangentDeltas!);
        // What a target lacks must come back as null, not as an array of zeros, and the tangents
        // of the first target must not be lent to the second.
        Assert.Null(targets[0].NormalDeltas);
        Assert.Null(targets[1].TangentDeltas);
        Assert.All(targets[1].PositionDeltas, d => Assert.Equal(Vector3.UnitY, d));
    }

    [Fact]
    public void TangentsInTheFileAreKept()
    {
        var e = new GameEngine();
        var root = Quad(e, new EngineMaterial("Bumpy"), withUv2: false);
        var mesh = root.GetComponent<MeshRenderer>()!.Mesh!;
        mesh.Tangents = Enumerable.Repeat(new Vector4(0, 1, 0, -1), mesh.Vertices.Length).ToArray();
        // With a normal map present the importer would compute tangents if the file had none, so
        // this is the case where it could overwrite the ones set above.
        root.GetComponent<MeshRenderer>()!.Materials[0]!.SetTexture(EngineMaterial.NormalMapProperty, Picture("n", Color.White));

        var tangents = Import(e, GltfExporter.WriteGlb(root)).Root.GetComponent<MeshRenderer>()!.Mesh!.Tangents!;

        Assert.All(tangents, t => Assert.Equal(new Vector4(0, 1, 0, -1), t));
    }

    // A triangle as a quantizing tool writes it: positions as shorts scaled back by the node, normals as normalised
    // bytes padded to four, texture coordinates as normalised unsigned shorts.
    private static byte[] Quantized(string materials = "", string primitiveMaterial = "", bool required = true)
    {
        // The chunk is laid out by hand and the buffer views below repeat its offsets: positions
        // take 24 bytes from 0, normals 12 from 24, texture coordinates 12 from 36 and indices 8
        // from 48, 56 in all. Changing an array here means changing the offsets and counts there.
        var bin = new List<byte>();
        // Three shorts and one of padding for each vertex, so the stride is 8 bytes and not 6.
        foreach (short v in new short[] { 0, 0, 0, 0, 1000, 0, 0, 0, 0, 2000, 0, 0 }) bin.AddRange(BitConverter.GetBytes(v));
        // As a normalised signed byte 127 stands for 127 / 127 = 1, so all three normals point
        // along +Z.
        foreach (sbyte v in new sbyte[] { 0, 0, 127, 0, 0, 0, 127, 0, 0, 0, 127, 0 }) bin.Add((byte)v);
        // Divided by 65535 these give (0, 0), (1, 0) and (0, 0.50001); the last is why the test
        // compares with a tolerance.
        foreach (ushort v in new ushort[] { 0, 0, 65535, 0, 0, 32768 }) bin.AddRange(BitConverter.GetBytes(v));
        // Only three indices count; the fourth value fills the chunk up to a multiple of four
        // bytes, and the view's length of 6 leaves it out.
        foreach (ushort v in new ushort[] { 0, 1, 2, 0 }) bin.AddRange(BitConverter.GetBytes(v));
        // A required extension has to be listed among the used ones as well, so the name goes into
        // both lists or into neither.
        var ext = required ? "\"extensionsUsed\":[\"KHR_mesh_quantization\"],\"extensionsRequired\":[\"KHR_mesh_quantization\"]," : "";
        // With two dollar signs a value is inserted by doubled braces and single braces stay JSON.
        // The inserted pieces bring their own commas, so an empty one leaves valid JSON behind.
        var json = $$"""
            {"asset":{"version":"2.0","generator":"a modelling tool"},{{ext}}
             "scene":0,"scenes":[{"nodes":[0]}],
             "nodes":[{"name":"q","mesh":0,"scale":[0.001,0.001,0.001]}],{{materials}}
             "meshes":[{"primitives":[{"attributes":{"POSITION":0,"NORMAL":1,"TEXCOORD_0":2},"indices":3{{primitiveMaterial}}}]}],
             "buffers":[{"byteLength":{{bin.Count}}}],
             "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":24,"byteStride":8,"target":34962},
                            {"buffer":0,"byteOffset":24,"byteLength":12,"byteStride":4,"target":34962},
                            {"buffer":0,"byteOffset":36,"byteLength":12,"byteStride":4,"target":34962},
                            {"buffer":0,"byteOffset":48,"byteLength":6,"target":34963}],
             "accessors":[{"bufferView":0,"componentType":5122,"count":3,"type":"VEC3","min":[0,0,0],"max":[1000,2000,0]},
                          {"bufferView":1,"componentType":5120,"normalized":true,"count":3,"type":"VEC3"},
                          {"bufferView":2,"componentType":5123,"normalized":true,"count":3,"type":"VEC2"},
                          {"bufferView":3,"componentType":5123,"count":3,"type":"SCALAR"}]}
            """;
        // Parsing the text first makes a slip in the hand-written JSON fail here, apart from
        // anything the importer does.
        return Mobrel.ContentKit.Authoring.GlbChunks.Join(System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject(), bin.ToArray());
    }

    [Fact]
    public void QuantizedPositionsNormalsAndTextureCoordinatesLoadAsTheyAre()
    {
        var m = Import(new GameEngine(), Quantized());

        var loaded = m.Root.GetComponent<MeshRenderer>()!.Mesh!;
        // The vertices keep the file's whole numbers. The node's scale of 0.001 turns 1000 and
        // 2000 into 1 and 2, so scaling the vertices too would shrink the model twice.
        Assert.Equal(new Vector3[] { new(0, 0, 0), new(1000, 0, 0), new(0, 2000, 0) }, loaded.Vertices);
        Assert.Equal(new Vector3(0.001f), m.Root.Transform.LocalScale);
        Assert.All(loaded.Normals, n => Assert.Equal(1f, n.Z, 3));
        Assert.Equal(1f, loaded.Uv[1].X, 4);
        // Rows from the bottom: half-way down is half-way up.
        Assert.Equal(0.5f, loaded.Uv[2].Y, 3);
    }

    [Fact]
    public void ATextureWithAKtx2PictureBesideAPngOneShowsThePng()
    {
        // As a compressing tool writes a texture for viewers with and without KTX2: the PNG as the plain source,
        // the KTX2 in the extension, which is used but not required.
        var png = Mobrel.Engine.Imaging.ImageCodec.EncodePng(Picture("p", Color.Red));
        // Nothing in this test decodes these sixteen bytes; they only stand behind the image/ktx2
        // entry. The red pixel asserted at the end can come from the PNG alone.
        byte[] ktx2 = [0xAB, 0x4B, 0x54, 0x58, 0x20, 0x32, 0x30, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0];
        var bin = new List<byte>();
        foreach (float v in new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 }) bin.AddRange(BitConverter.GetBytes(v));
        foreach (ushort v in new ushort[] { 0, 1, 2, 0 }) bin.AddRange(BitConverter.GetBytes(v));
        // The 36 bytes of positions and 8 of padded indices put the picture at byte 44. The offset
        // is taken from the list, so it follows if the geometry changes.
        int pngAt = bin.Count;
        // An encoded picture may have any length, so zeros follow until the next offset is a
        // multiple of four. The view states the picture's own length, without those zeros.
        bin.AddRange(png);
        while (bin.Count % 4 != 0) bin.Add(0);
        int ktxAt = bin.Count;
        bin.AddRange(ktx2);
        // Four dollar signs are needed because the JSON closes three braces in a row, which a
        // shorter prefix would read as the end of an inserted value.
        var json = $$$$"""
            {"asset":{"version":"2.0"},"extensionsUsed":["KHR_texture_basisu"],
             "scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"name":"t","mesh":0}],
             "materials":[{"name":"Painted","pbrMetallicRoughness":{"baseColorTexture":{"index":0}}}],
             "textures":[{"source":0,"extensions":{"KHR_texture_basisu":{"source":1}}}],
             "images":[{"bufferView":2,"mimeType":"image/png"},{"bufferView":3,"mimeType":"image/ktx2"}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0},"indices":1,"material":0}]}],
             "buffers":[{"byteLength":{{{{bin.Count}}}}}],
             "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":6},
                            {"buffer":0,"byteOffset":{{{{pngAt}}}},"byteLength":{{{{png.Length}}}}},{"buffer":0,"byteOffset":{{{{ktxAt}}}},"byteLength":{{{{ktx2.Length}}}}}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]},
                          {"bufferView":1,"componentType":5123,"count":3,"type":"SCALAR"}]}
            """;
        var glb = Mobrel.ContentKit.Authoring.GlbChunks.Join(System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject(), bin.ToArray());

        var m = Import(new GameEngine(), glb).Root.GetComponent<MeshRenderer>()!.Materials[0]!;

        Assert.NotNull(m.MainTexture);
        Assert.Equal(Color.Red, m.MainTexture!.GetPixel(1, 1));
    }

    /// <summary>
    /// An extension name with the full line the user gets. The first three have advice of their
    /// own; the last is a made-up name that must fall through to the general line, which quotes it.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "KHR_draco_mesh_compression", "the model uses Draco mesh compression (KHR_draco_mesh_compression), which this build cannot read: pack it with Mobrel.ContentKit pack, which decodes it, or export it without mesh compression" },
        { "EXT_meshopt_compression", "the model uses meshoptimizer compression (EXT_meshopt_compression), which this build cannot read: pack it with Mobrel.ContentKit pack, which decodes it, or export it without mesh compression" },
        { "KHR_texture_basisu", "the model's textures are KTX2 (KHR_texture_basisu), which this build cannot read: export its textures as PNG or JPEG" },
        { "VENDOR_made_up", "the model needs the glTF extension 'VENDOR_made_up', which this build cannot read: export it without that extension" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARequiredExtensionThisBuildCannotReadIsRefusedInOneLineThatSaysWhatToDo(string extension, string line)
    {
        var e = new GameEngine();
        var glb = GltfExporter.WriteGlb(Quad(e, new EngineMaterial("m"), withUv2: false));
        // The quad itself is ordinary, so declaring the extension as required must be enough for
        // the refusal. The text goes in front of the asset entry, and the doubled brace at the end
        // is a single one in the output.
        var patched = GlbSurgery.PatchJson(glb, j => j.Replace("\"asset\":{", $"\"extensionsUsed\":[\"{extension}\"],\"extensionsRequired\":[\"{extension}\"],\"asset\":{{"));

        Assert.Null(GltfImporter.Import(e, patched, "m", out var error));
        Assert.Equal(line, error);
        // The check that works on the bytes alone has to give the same line as the importer, so a
        // file is judged alike wherever it is tested.
        Assert.Equal(line, GltfRefusals.CheckGlb(patched));
    }

    [Fact]
    public void BrokenFilesAreRefusedWithTheAuthorsLinesNotTheLibrarys()
    {
        var e = new GameEngine();
        var glb = GltfExporter.WriteGlb(Quad(e, new EngineMaterial("m"), withUv2: false));
        // Three kinds of damage: a web page in place of a model, a GLB cut inside its JSON, and a
        // whole GLB whose accessor list opens with the wrong bracket. Only the first lacks the GLB
        // mark and gets the other line.
        var cases = new (byte[] File, string Line)[]
        {
            ("<html>not found</html>"u8.ToArray(), GltfRefusals.NotBinary),
            (glb[..40], GltfRefusals.Unreadable),
            (GlbSurgery.PatchJson(glb, j => j.Replace("\"accessors\":[", "\"accessors\":{")), GltfRefusals.Unreadable),
        };
        foreach (var (file, line) in cases)
        {
            Assert.Null(GltfImporter.Import(e, file, "m", out var error));
            Assert.Equal(line, error);
            Assert.DoesNotContain('\n', error);
        }
        // A used-but-optional extension that is not understood does not stop the model.
        var optional = GlbSurgery.PatchJson(glb, j => j.Replace("\"asset\":{", "\"extensionsUsed\":[\"VENDOR_made_up\"],\"asset\":{"));
        // The same made-up name is refused when listed as required, so it is the required list and
        // not the used one that decides.
        Assert.NotNull(GltfImporter.Import(e, optional, "m", out _));
    }
}
