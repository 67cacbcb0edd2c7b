/*
 * Builds meshopt-compressed fixtures without trying to make them small. Two methods encode a
 * vertex or an index stream, the latter through a varint writer, and a third rewrites a whole GLB:
 * it works out from the mesh accessors which buffer views hold vertices or indices, appends an
 * encoded stream for each to the binary chunk and redirects the view's JSON to it. The stream
 * methods keep no state between calls.
 */
using System.Text.Json.Nodes;
using Mobrel.ContentKit.Authoring;

namespace Mobrel.ContentKit.Tests.Meshopt;

/// <summary>
/// A plain encoder of the compression's bitstreams, for fixtures: attributes with every group stored as bytes,
/// triangles with every index explicit. Valid streams, if not small ones.
/// </summary>
internal static class MeshoptTestEncoder
{
    public static byte[] Attributes(byte[] data, int count, int stride)
    {
        var output = new List<byte> { 0xa0 };
        var last = new byte[stride];
        // Blocks hold a multiple of 16 elements, at most 256 and about 8 KB: stride 12 gives 682,
        // rounded down to 672 and capped at 256, while stride 64 gives 128. The decoder derives
        // the same size, so the two must agree.
        int maxBlock = Math.Min((8192 / stride) & ~15, 256);
        for (int first = 0; first < count; first += maxBlock)
        {
            int elements = Math.Min(count - first, maxBlock);
            int groups = (elements + 15) / 16;
            for (int k = 0; k < stride; k++)
            {
                // Two header bits per group, four groups to a byte; both bits set means 16 plain
                // bytes follow. Three groups still take one whole byte.
                for (int h = 0; h < (groups + 3) / 4; h++) output.Add(0xff);
                byte previous = last[k];
                for (int i = 0; i < groups * 16; i++)
                {
                    // Slots past the last element repeat the previous value, so the padding
                    // encodes as zero deltas and leaves the carried value alone.
                    byte value = i < elements ? data[(first + i) * stride + k] : previous;
                    int delta = (byte)(value - previous);
                    // Zigzag on a delta that wraps at 256: from 5 to 3 the delta is 0xFE and is
                    // stored as 3, while +2 is stored as 4.
                    output.Add((byte)((delta & 0x80) != 0 ? ~(delta << 1) : delta << 1));
                    previous = value;
                }
                // Deltas run on across blocks, so the next block starts from this block's last
                // element.
                last[k] = previous;
            }
        }
        // The tail: padding, then the element before the first (zeros).
        output.AddRange(new byte[Math.Max(32, stride)]);
        return output.ToArray();
    }

    public static byte[] Triangles(uint[] indices)
    {
        // Codes and data are collected apart because the format puts all code bytes before the
        // data.
        var codes = new List<byte> { 0xe1 };
        var data = new List<byte>();
        uint last = 0;
        for (int t = 0; t < indices.Length / 3; t++)
        {
            // Code 0xff followed by data byte 0xff marks all three corners as explicit, so the
            // stream needs no history of edges or vertices.
            codes.Add(0xff);
            data.Add(0xff);
            for (int j = 0; j < 3; j++)
            {
                int delta = (int)(indices[t * 3 + j] - last);
                last = indices[t * 3 + j];
                // Zigzag keeps small negative steps short: -2 becomes 3 and +7 becomes 14.
                Varint(data, (uint)((delta << 1) ^ (delta >> 31)));
            }
        }
        // The closing 16 bytes are the format's code table, which explicit triangles do not
        // consult.
        return [.. codes, .. data, .. new byte[16]];
    }

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the top bit set while more follow: 376
    /// becomes 0xF8, 0x02.
    /// </summary>
    private static void Varint(List<byte> output, uint v)
    {
        while (v >= 0x80)
        {
            output.Add((byte)(v | 0x80));
            v >>= 7;
        }
        output.Add((byte)v);
    }

    /// <summary>
    /// The GLB with its meshes' vertex and index views compressed, as a compressing tool writes it: the streams in the
    /// binary chunk, the views over a fallback buffer without data, the extension required. The original bytes of the
    /// compressed views are zeroed, so only decoding brings them back.
    /// </summary>
    public static byte[] Compress(byte[] glb)
    {
        var (json, bin) = GlbChunks.Split(glb);
        var views = json["bufferViews"]!.AsArray();
        var accessors = json["accessors"]!.AsArray();
        var vertexViews = new Dictionary<int, (int Stride, int Count)>();
        var indexViews = new HashSet<int>();
        foreach (var mesh in json["meshes"]!.AsArray())
            foreach (var primitive in mesh!["primitives"]!.AsArray())
            {
                foreach (var (_, a) in primitive!["attributes"]!.AsObject())
                {
                    var accessor = accessors[a!.GetValue<int>()]!;
                    // Takes components as 4-byte floats, so VEC3 gives 12. The stride comes from
                    // the accessor alone, so each vertex view must hold one tightly packed
                    // attribute.
                    int size = Components(accessor["type"]!.GetValue<string>()) * 4;
                    vertexViews[accessor["bufferView"]!.GetValue<int>()] = (size, accessor["count"]!.GetValue<int>());
                }
                if (primitive["indices"] is { } i) indexViews.Add(accessors[i.GetValue<int>()]!["bufferView"]!.GetValue<int>());
            }
        // Streams are appended to a copy of the chunk, so the old offsets stay valid and views
        // that are skipped keep their data.
        var output = new List<byte>(bin);
        for (int v = 0; v < views.Count; v++)
        {
            var view = views[v]!.AsObject();
            int offset = view["byteOffset"]?.GetValue<int>() ?? 0, length = view["byteLength"]!.GetValue<int>();
            var original = bin.AsSpan(offset, length).ToArray();
            byte[] stream;
            JsonObject ext;
            if (vertexViews.TryGetValue(v, out var layout))
            {
                stream = Attributes(original, layout.Count, layout.Stride);
                ext = new JsonObject { ["byteStride"] = layout.Stride, ["count"] = layout.Count, ["mode"] = "ATTRIBUTES" };
            }
            else if (indexViews.Contains(v))
            {
                // Index views are read as 32-bit values, whatever the accessor's component type.
                var indices = new uint[length / 4];
                Buffer.BlockCopy(original, 0, indices, 0, length);
                stream = Triangles(indices);
                ext = new JsonObject { ["byteStride"] = 4, ["count"] = indices.Length, ["mode"] = "TRIANGLES" };
            }
            else
            {
                continue;
            }
            for (int i = 0; i < length; i++) output[offset + i] = 0;
            while (output.Count % 4 != 0) output.Add(0);
            ext["buffer"] = 0;
            ext["byteOffset"] = output.Count;
            ext["byteLength"] = stream.Length;
            output.AddRange(stream);
            // The view keeps its offset and length but now points at the dataless fallback buffer;
            // only the extension names buffer 0, where the stream lies.
            view["buffer"] = 1;
            view["extensions"] = new JsonObject { ["EXT_meshopt_compression"] = ext };
        }
        while (output.Count % 4 != 0) output.Add(0);
        // Written after the final padding so that buffer 0 has its full length. The fallback keeps
        // the old length because the redirected views still use offsets into it.
        json["buffers"] = new JsonArray(
            new JsonObject { ["byteLength"] = output.Count },
            new JsonObject { ["byteLength"] = bin.Length, ["extensions"] = new JsonObject { ["EXT_meshopt_compression"] = new JsonObject { ["fallback"] = true } } });
        var used = json["extensionsUsed"] as JsonArray ?? new JsonArray();
        used.Add("EXT_meshopt_compression");
        json["extensionsUsed"] = used;
        var required = json["extensionsRequired"] as JsonArray ?? new JsonArray();
        required.Add("EXT_meshopt_compression");
        json["extensionsRequired"] = required;
        return GlbChunks.Join(json, output.ToArray());
    }

    private static int Components(string type) => type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, _ => 4 };
}
