using System.Text.Json;
using System.Text.Json.Nodes;
using Mobrel.ContentKit.Authoring;

namespace Mobrel.ContentKit.Draco;

/// <summary>
/// Decodes the Draco-compressed primitives of a glTF: each one's stream (the bytes of the buffer view its extension
/// names) becomes plain views of one new buffer, which its accessors then point at, and the primitive drops the
/// extension. The app reads the result as any other model. Every count in the file is compared with the decoded data
/// before a byte is copied; a stream or a count that does not fit refuses the model in one line.
/// </summary>
public static class DracoUnpacker
{
    public const string Extension = "KHR_draco_mesh_compression";

    /// <summary>Whether a glTF JSON lists the extension as used.</summary>
    public static bool Uses(JsonObject json) =>
        json["extensionsUsed"] is JsonArray used && used.Any(u => u?.GetValueKind() == JsonValueKind.String && u.GetValue<string>() == Extension);

    /// <summary>
    /// Decodes every compressed primitive of <paramref name="json"/> in place. <paramref name="buffers"/> are the
    /// file's buffers; the decoded data is returned as the bytes of a new buffer at index <c>buffers.Count</c>,
    /// which the new views name. Throws <see cref="ModelRefusedException"/> with the line to show.
    /// </summary>
    public static byte[] Decode(JsonObject json, IReadOnlyList<byte[]?> buffers, long maxBytes)
    {
        try
        {
            return DecodeUnchecked(json, buffers, maxBytes);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException or IndexOutOfRangeException or NullReferenceException or KeyNotFoundException)
        {
            throw new ModelRefusedException(Damaged("a count or an index does not fit"));
        }
    }

    private static string Damaged(string why) => $"the model's Draco-compressed data is damaged ({why}): export it again";

    private static byte[] DecodeUnchecked(JsonObject json, IReadOnlyList<byte[]?> buffers, long maxBytes)
    {
        var meshes = json["meshes"] as JsonArray ?? [];
        var compressed = meshes.SelectMany(m => m?["primitives"] as JsonArray ?? []).Where(p => p?["extensions"]?[Extension] is JsonObject).ToList();
        if (compressed.Count == 0) return [];
        if (!DracoNative.Available) throw new ModelRefusedException(DracoNative.Missing);

        var views = json["bufferViews"] as JsonArray ?? throw new ModelRefusedException(Damaged("it has no buffer views"));
        var accessors = json["accessors"] as JsonArray ?? throw new ModelRefusedException(Damaged("it has no accessors"));
        int newBuffer = buffers.Count;
        var streams = new HashSet<int>();
        var blob = new MemoryStream();
        int AddView(byte[] data)
        {
            while (blob.Length % 4 != 0) blob.WriteByte(0);
            if (blob.Length + data.Length > maxBytes)
                throw new ModelRefusedException($"the model decoded is larger than {maxBytes / (1024 * 1024)} MiB, more than a bundle may hold: make it lighter");
            // Stored as long: the loop that copies the views reads them as such.
            views.Add(new JsonObject { ["buffer"] = newBuffer, ["byteOffset"] = blob.Length, ["byteLength"] = (long)data.Length });
            blob.Write(data);
            return views.Count - 1;
        }

        foreach (var node in compressed)
        {
            var primitive = node!.AsObject();
            var ext = primitive["extensions"]![Extension]!.AsObject();
            if (primitive["mode"] is { } mode && mode.GetValue<int>() != 4)
                throw new ModelRefusedException(Damaged("a compressed primitive is not made of triangles"));
            int streamView = ext["bufferView"]!.GetValue<int>();
            streams.Add(streamView);
            var view = views[streamView]!.AsObject();
            int buffer = view["buffer"]!.GetValue<int>();
            long offset = view["byteOffset"]?.GetValue<long>() ?? 0, length = view["byteLength"]!.GetValue<long>();
            if ((uint)buffer >= (uint)buffers.Count || buffers[buffer] is not { } bytes || offset < 0 || length <= 0 || offset > bytes.Length - length)
                throw new ModelRefusedException(Damaged("its stream reaches past its buffer"));

            using var mesh = DracoNative.Decode(bytes.AsSpan((int)offset, (int)length), out int status)
                ?? throw new ModelRefusedException(Damaged(DracoNative.StatusText(status)));
            long points = mesh.Points;

            var attributes = primitive["attributes"] as JsonObject ?? throw new ModelRefusedException(Damaged("a primitive has no attributes"));
            var ids = ext["attributes"] as JsonObject ?? throw new ModelRefusedException(Damaged("its extension names no attributes"));
            foreach (var (name, id) in ids)
            {
                if (attributes[name] is not { } accessorIndex) continue;
                var accessor = accessors[accessorIndex.GetValue<int>()]!.AsObject();
                int componentType = accessor["componentType"]!.GetValue<int>();
                int components = Components(accessor["type"]!.GetValue<string>());
                int size = ComponentSize(componentType);
                if (components == 0 || size == 0)
                    throw new ModelRefusedException(Damaged($"the accessor of {ModelFile.Shown(name)} has a type a vertex attribute cannot have"));
                if (accessor["count"]!.GetValue<long>() != points)
                    throw new ModelRefusedException(Damaged($"the accessor of {ModelFile.Shown(name)} counts another number of vertices than its stream holds"));
                long byteCount = checked(points * components * size);
                if (byteCount > maxBytes)
                    throw new ModelRefusedException($"the model decoded is larger than {maxBytes / (1024 * 1024)} MiB, more than a bundle may hold: make it lighter");
                var data = new byte[byteCount];
                long unique = id!.GetValue<long>();
                int got = unique is < 0 or > uint.MaxValue ? DracoNative.NoAttribute : mesh.Attribute((uint)unique, componentType, components, data);
                if (got != DracoNative.Ok)
                    throw new ModelRefusedException(Damaged($"{ModelFile.Shown(name)}: {DracoNative.StatusText(got)}"));
                accessor["bufferView"] = AddView(data);
                accessor.Remove("byteOffset");
            }

            long indexCount = mesh.IndexCount;
            if (indexCount <= 0 || checked(indexCount * 4) > maxBytes) throw new ModelRefusedException(Damaged("a count does not fit the decoded data"));
            var indices = new uint[indexCount];
            int indexStatus = mesh.Indices(indices);
            if (indexStatus != DracoNative.Ok) throw new ModelRefusedException(Damaged(DracoNative.StatusText(indexStatus)));
            var indexBytes = new byte[indexCount * 4];
            Buffer.BlockCopy(indices, 0, indexBytes, 0, indexBytes.Length);
            int indexView = AddView(indexBytes);
            if (primitive["indices"] is { } indicesNode)
            {
                var accessor = accessors[indicesNode.GetValue<int>()]!.AsObject();
                if (accessor["count"]!.GetValue<long>() != indexCount)
                    throw new ModelRefusedException(Damaged("the indices' accessor counts another number of corners than its stream holds"));
                accessor["bufferView"] = indexView;
                accessor.Remove("byteOffset");
                // Wider than the file may have said: the decoded corners are 32-bit.
                accessor["componentType"] = 5125;
            }
            else
            {
                accessors.Add(new JsonObject { ["bufferView"] = indexView, ["componentType"] = 5125, ["count"] = indexCount, ["type"] = "SCALAR" });
                primitive["indices"] = accessors.Count - 1;
            }

            var extensions = primitive["extensions"]!.AsObject();
            extensions.Remove(Extension);
            if (extensions.Count == 0) primitive.Remove("extensions");
        }
        DropUnusedViews(json, streams);
        while (blob.Length % 4 != 0) blob.WriteByte(0);
        return blob.ToArray();
    }

    /// <summary>
    /// Leaves out of <paramref name="json"/> the views among <paramref name="candidates"/> that no accessor, picture
    /// or compressed primitive names (the compressed streams, once decoded): the views after them move down, and every accessor and
    /// picture that names one is told its new place.
    /// </summary>
    public static void DropUnusedViews(JsonObject json, IEnumerable<int> candidates)
    {
        var views = json["bufferViews"] as JsonArray ?? [];
        var accessors = json["accessors"] as JsonArray ?? [];
        var streams = candidates.Where(i => i >= 0 && i < views.Count).ToHashSet();
        var used = new HashSet<int>();
        void Use(JsonNode? index)
        {
            if (index is not null) used.Add(index.GetValue<int>());
        }
        foreach (var a in accessors)
        {
            Use(a?["bufferView"]);
            Use(a?["sparse"]?["indices"]?["bufferView"]);
            Use(a?["sparse"]?["values"]?["bufferView"]);
        }
        foreach (var image in json["images"] as JsonArray ?? []) Use(image?["bufferView"]);
        var stillCompressed = (json["meshes"] as JsonArray ?? []).SelectMany(m => m?["primitives"] as JsonArray ?? [])
            .Select(p => p?["extensions"]?[Extension] as JsonObject).Where(e => e is not null).ToList();
        foreach (var e in stillCompressed) Use(e!["bufferView"]);
        streams.ExceptWith(used);
        if (streams.Count == 0) return;
        var moved = new int[views.Count];
        var kept = new List<JsonNode?>();
        for (int i = 0; i < views.Count; i++)
        {
            moved[i] = streams.Contains(i) ? -1 : kept.Count;
            if (moved[i] >= 0) kept.Add(views[i]);
        }
        void Move(JsonObject? holder)
        {
            if (holder?["bufferView"] is { } index) holder["bufferView"] = moved[index.GetValue<int>()];
        }
        foreach (var a in accessors)
        {
            Move(a as JsonObject);
            Move(a?["sparse"]?["indices"] as JsonObject);
            Move(a?["sparse"]?["values"] as JsonObject);
        }
        foreach (var image in json["images"] as JsonArray ?? []) Move(image as JsonObject);
        foreach (var e in stillCompressed) Move(e);
        views.Clear();
        foreach (var view in kept)
        {
            view?.Parent?.AsArray().Remove(view);
            views.Add(view);
        }
    }

    private static int Components(string type) => type switch
    {
        "SCALAR" => 1,
        "VEC2" => 2,
        "VEC3" => 3,
        "VEC4" => 4,
        _ => 0,
    };

    private static int ComponentSize(int componentType) => componentType switch
    {
        5120 or 5121 => 1,
        5122 or 5123 => 2,
        5125 or 5126 => 4,
        _ => 0,
    };
}
