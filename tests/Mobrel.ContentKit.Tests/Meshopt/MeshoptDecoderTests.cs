/*
 * Tests the decoder of meshopt-compressed streams at two levels. Small hand-written streams pin
 * down the attribute, triangle, index and filter formats against known results, and damaged
 * streams made from the test encoder's output check how decoding fails. The last test goes through
 * the command line: a compressed GLB is refused by the engine's importer, packed into a bundle,
 * loaded again and compared with the import of its uncompressed source.
 */
using System.Buffers.Binary;
using Mobrel.ContentKit.Cli;
using Mobrel.ContentKit.Meshopt;
using Mobrel.ContentKit.Tests.Authoring;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Rendering;

namespace Mobrel.ContentKit.Tests.Meshopt;

public sealed class MeshoptDecoderTests
{
    [Fact]
    public void AnAttributeStreamOfTheReferenceEncoderDecodes()
    {
        // Four elements of 12 bytes as the library's own encoder writes them, with 2-bit, 4-bit and zero groups.
        byte[] encoded =
        [
            0xa0, 0x01, 0x3f, 0x00, 0x00, 0x00, 0x58, 0x57, 0x58, 0x01, 0x26, 0x00, 0x00, 0x00, 0x01, 0x0c, 0x00, 0x00, 0x00, 0x58, 0x01, 0x08, 0x00,
            0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x01, 0x3f, 0x00, 0x00, 0x00, 0x17, 0x18, 0x17, 0x01, 0x26, 0x00, 0x00, 0x00, 0x01, 0x0c, 0x00, 0x00,
            0x00, 0x17, 0x01, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        ];
        // Four rows of 12 bytes, read as little-endian 16-bit values: 44, 1 is 300 and 244, 1 is
        // 500.
        byte[] expected =
        [
            0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 44, 1, 0, 0, 0, 0, 0, 0, 244, 1, 0, 0, 0, 0, 44, 1, 0, 0, 0, 0, 0, 0, 244, 1,
            44, 1, 44, 1, 0, 0, 0, 0, 244, 1, 244, 1,
        ];

        Assert.Equal(expected, MeshoptDecoder.Attributes(encoded, 4, 12));
    }

    [Fact]
    public void TrianglesFromANewVertexARecentEdgeAndExplicitIndicesDecode()
    {
        // Layout: a header byte, one code byte per triangle, the extra data, then a 16-byte table.
        // The extra data are zigzag deltas: 0x0e is +7 from 0, 0x03 is -2 giving 5, and 0x08 is +4
        // giving 9.
        byte[] stream =
        [
            0xe1,
            0xf0, // three new vertices through the table's entry 0 (0x00): 0, 1, 2
            0x10, // the second most recent edge (2, 1) and a new vertex: 3
            0xff, // three explicit indices: 7, 5, 9 as deltas from the last one
            0xff, 0x0e, 0x03, 0x08,
            .. new byte[16],
        ];

        var decoded = MeshoptDecoder.Triangles(stream, 9, 2);

        var indices = Enumerable.Range(0, 9).Select(i => BinaryPrimitives.ReadUInt16LittleEndian(decoded.AsSpan(i * 2))).ToArray();
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 1, 3, 7, 5, 9 }, indices);
    }

    [Fact]
    public void AnIndexSequenceDecodesFromDeltas()
    {
        // After the header each varint holds a zigzag delta above a low bit that picks one of two
        // running bases, here the first throughout. 0x14 is 20, so +5; 0x04 is +1, giving 6; 0xf8
        // 0x02 is 376, so +94, giving 100. Four tail bytes close the stream.
        byte[] stream = [0xd1, 0x14, 0x04, 0xf8, 0x02, 0, 0, 0, 0];

        var decoded = MeshoptDecoder.Indices(stream, 3, 4);

        Assert.Equal(new uint[] { 5, 6, 100 }, Enumerable.Range(0, 3).Select(i => BinaryPrimitives.ReadUInt32LittleEndian(decoded.AsSpan(i * 4))));
    }

    [Fact]
    public void TheFiltersGiveUnitVectorsQuaternionsAndFloats()
    {
        // The third byte is the scale of one, and z is that minus |x| and |y|: 127 for the first
        // normal, 0 for the second. The fourth byte is no part of the normal and must survive.
        byte[] normals = [0, 0, 127, 77, 127, 0, 127, 9];
        MeshoptDecoder.Filter("OCTAHEDRAL", normals, 2, 4);
        Assert.Equal(new byte[] { 0, 0, 127, 77, 127, 0, 0, 9 }, normals);

        var quaternion = new byte[8];
        // The last value carries the scale and, in its low two bits, the index of the component
        // left out. 32767 ends in binary 11, so component 3 is rebuilt from three zeros as full
        // length.
        BinaryPrimitives.WriteInt16LittleEndian(quaternion.AsSpan(6), 32767);
        MeshoptDecoder.Filter("QUATERNION", quaternion, 1, 8);
        Assert.Equal(new short[] { 0, 0, 0, 32767 }, Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(quaternion.AsSpan(i * 2))));

        // The top 8 bits are a signed exponent and the low 24 a signed mantissa: 3 * 2^-2 = 0.75.
        var floats = BitConverter.GetBytes((-2 << 24) | 3);
        MeshoptDecoder.Filter("EXPONENTIAL", floats, 1, 4);
        Assert.Equal(0.75f, BitConverter.ToSingle(floats));
    }

    [Fact]
    public void DamagedStreamsFailAsDamagedAndNothingElse()
    {
        // The intact stream must round-trip first, or the damage below would prove nothing. Forty
        // elements also make the encoder pad its last group of 16.
        var data = Enumerable.Range(0, 40 * 12).Select(i => (byte)(i * 7)).ToArray();
        var attributes = MeshoptTestEncoder.Attributes(data, 40, 12);
        Assert.Equal(data, MeshoptDecoder.Attributes(attributes, 40, 12));
        var triangles = MeshoptTestEncoder.Triangles([0, 1, 2, 2, 1, 3, 3, 1, 4]);
        var rng = new Random(27);
        for (int round = 0; round < 400; round++)
        {
            var source = round % 2 == 0 ? attributes : triangles;
            // The upper bound is exclusive, so at least one byte is cut off, and the result may be
            // empty. The fixed seed repeats the same damage in every run.
            var broken = source[..rng.Next(source.Length)];
            // Rounds 0 and 1 of each four also change a byte, one for each stream kind. The XOR
            // value lies between 1 and 255, so the byte really changes.
            if (round % 4 < 2 && broken.Length > 0) broken[rng.Next(broken.Length)] ^= (byte)(1 + rng.Next(255));
            try
            {
                // Returning normally is accepted too; an exception other than InvalidDataException
                // fails the test.
                if (round % 2 == 0) MeshoptDecoder.Attributes(broken, 40, 12);
                else MeshoptDecoder.Triangles(broken, 9, 4);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    [Fact]
    public void APackedCompressedModelIsDecodedWhereTheAppRefusesTheFileAsItIs()
    {
        var plain = AuthoredModels.Glb();
        var compressed = MeshoptTestEncoder.Compress(plain);
        var e = new GameEngine();
        Assert.Null(GltfImporter.Import(e, compressed, "m", out var refusal));
        Assert.Equal(GltfRefusals.ForExtension("EXT_meshopt_compression"), refusal);

        var work = Directory.CreateTempSubdirectory("mobrel-meshopt-").FullName;
        try
        {
            var model = Path.Combine(work, "bug.glb");
            File.WriteAllBytes(model, compressed);
            var output = new StringWriter();
            var error = new StringWriter();
            Assert.True(CommandLine.Run(["check", model], output, error) == 0, output.ToString());
            Assert.Contains("note: it uses EXT_meshopt_compression, which the app cannot read: pack decodes it", output.ToString());
            Assert.True(CommandLine.Run(["pack", model, "--key", "bug", "--out", Path.Combine(work, "content")], output, error) == 0, error.ToString());

            // The encoder zeroed the source bytes of the compressed views, so equal meshes below
            // can only come from streams that pack decoded.
            var bundle = ContentBundle.LoadFromMemory(e, File.ReadAllBytes(Path.Combine(work, "content", "bundles", "bug-Android")), out _)!;
            var packed = (SceneObject)bundle.LoadAsset("bug")!;
            var original = GltfImporter.Import(e, plain, "bug", out _)!;
            foreach (var name in new[] { "Body", "Head", "Leaf" })
            {
                var a = Find(original.Root, name).Mesh!;
                var b = Find(packed, name).Mesh!;
                Assert.Equal(a.Vertices, b.Vertices);
                Assert.Equal(a.Normals, b.Normals);
                Assert.Equal(a.Uv, b.Uv);
                Assert.Equal(a.GetTriangles(0), b.GetTriangles(0));
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Single throws unless exactly one renderer has the name, so a lost or doubled part fails here
    /// too.
    /// </summary>
    private static MeshRenderer Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.SceneObject.Name == name);
}
