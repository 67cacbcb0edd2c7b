using System.Text.Json.Nodes;
using Mobrel.ContentKit.Authoring;
using Mobrel.ContentKit.Draco;

namespace Mobrel.ContentKit.Tests.Draco;

/// <summary>
/// Compresses a plain GLB the way exporters write Draco: every primitive without morph targets becomes one Draco
/// stream in a buffer view of its own, its accessors keep their type and count but lose their views, and the file
/// requires the extension. Positions, normals and texture coordinates are quantized; joints and weights are not.
/// A primitive with morph targets is compressed only at speed 10, where the library encodes points in their order
/// (as exporters do for such primitives: the uncompressed targets must still line up with the points).
/// </summary>
internal static class DracoTestEncoder
{
    public static byte[] Compress(byte[] glb, int speed = 5)
    {
        var (json, bin) = GlbChunks.Split(glb);
        var views = json["bufferViews"]!.AsArray();
        var accessors = json["accessors"]!.AsArray();
        var blob = new MemoryStream();
        blob.Write(bin);
        foreach (var primitive in json["meshes"]!.AsArray().SelectMany(m => m!["primitives"]!.AsArray()).Select(p => p!.AsObject()))
        {
            if (primitive["targets"] is not null && speed < 10) continue;
            var names = primitive["attributes"]!.AsObject().Select(a => (a.Key, Index: a.Value!.GetValue<int>())).ToList();
            long points = accessors[names[0].Index]!["count"]!.GetValue<long>();
            var attributes = names.Select(n =>
            {
                var a = accessors[n.Index]!.AsObject();
                int kind = n.Key == "POSITION" ? 0 : n.Key == "NORMAL" ? 1 : n.Key.StartsWith("COLOR_", StringComparison.Ordinal) ? 2 : n.Key.StartsWith("TEXCOORD_", StringComparison.Ordinal) ? 3 : 4;
                return new DracoNative.EncodeAttribute(kind, a["componentType"]!.GetValue<int>(), Components(a), a["normalized"]?.GetValue<bool>() ?? false, Read(json, bin, a));
            }).ToList();
            var indexAccessor = accessors[primitive["indices"]!.GetValue<int>()]!.AsObject();
            var raw = Read(json, bin, indexAccessor);
            int width = Size(indexAccessor["componentType"]!.GetValue<int>());
            var indices = new uint[raw.Length / width];
            for (int i = 0; i < indices.Length; i++)
                indices[i] = width == 1 ? raw[i] : width == 2 ? BitConverter.ToUInt16(raw, i * 2) : BitConverter.ToUInt32(raw, i * 4);

            var stream = DracoNative.Encode(points, attributes, indices, out var ids, speed: speed);
            while (blob.Length % 4 != 0) blob.WriteByte(0);
            views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = blob.Length, ["byteLength"] = stream.Length });
            blob.Write(stream);
            var idMap = new JsonObject();
            for (int i = 0; i < names.Count; i++)
            {
                idMap[names[i].Key] = ids[i];
                var a = accessors[names[i].Index]!.AsObject();
                a.Remove("bufferView");
                a.Remove("byteOffset");
            }
            indexAccessor.Remove("bufferView");
            indexAccessor.Remove("byteOffset");
            var extensions = primitive["extensions"] as JsonObject ?? new JsonObject();
            extensions[DracoUnpacker.Extension] = new JsonObject { ["bufferView"] = views.Count - 1, ["attributes"] = idMap };
            primitive["extensions"] = extensions;
        }
        // The plain data's views are named by nothing now; an exporter does not write them.
        DracoUnpacker.DropUnusedViews(json, Enumerable.Range(0, views.Count));
        while (blob.Length % 4 != 0) blob.WriteByte(0);
        json["buffers"]![0]!["byteLength"] = blob.Length;
        foreach (var list in new[] { "extensionsUsed", "extensionsRequired" })
        {
            var names = json[list] as JsonArray ?? [];
            names.Add(DracoUnpacker.Extension);
            json[list] = names;
        }
        return GlbChunks.Join(json, blob.ToArray());
    }

    private static int Components(JsonObject accessor) => accessor["type"]!.GetValue<string>() switch
    {
        "SCALAR" => 1,
        "VEC2" => 2,
        "VEC3" => 3,
        _ => 4,
    };

    private static int Size(int componentType) => componentType is 5120 or 5121 ? 1 : componentType is 5122 or 5123 ? 2 : 4;

    // An accessor's values, tightly packed.
    private static byte[] Read(JsonObject json, byte[] bin, JsonObject accessor)
    {
        var view = json["bufferViews"]![accessor["bufferView"]!.GetValue<int>()]!.AsObject();
        int element = Components(accessor) * Size(accessor["componentType"]!.GetValue<int>());
        int stride = view["byteStride"]?.GetValue<int>() ?? element;
        int start = (view["byteOffset"]?.GetValue<int>() ?? 0) + (accessor["byteOffset"]?.GetValue<int>() ?? 0);
        int count = accessor["count"]!.GetValue<int>();
        var data = new byte[count * element];
        for (int i = 0; i < count; i++) bin.AsSpan(start + i * stride, element).CopyTo(data.AsSpan(i * element));
        return data;
    }
}
