using System.Text.Json.Nodes;
using Mobrel.ContentKit.Authoring;

namespace Mobrel.ContentKit.Meshopt;

/// <summary>
/// Turns a glTF that uses meshoptimizer or Draco compression into a plain, self-contained GLB: every compressed buffer
/// view decoded (with its filter), every Draco-compressed primitive decoded (<see cref="Draco.DracoUnpacker"/>), every
/// other view and every picture copied into one buffer, the fallback buffers and the extensions dropped. The app reads
/// the result as any other model.
/// </summary>
public static class MeshoptUnpacker
{
    public const string Extension = "EXT_meshopt_compression";

    /// <summary>The compression this unpacker decodes that a glTF JSON lists as used (empty for most models).</summary>
    public static List<string> Decodes(JsonObject json)
    {
        var names = new List<string>();
        if (Uses(json)) names.Add(Extension);
        if (Draco.DracoUnpacker.Uses(json)) names.Add(Draco.DracoUnpacker.Extension);
        return names;
    }

    /// <summary>Whether a glTF JSON lists the extension as used.</summary>
    public static bool Uses(JsonObject json) =>
        json["extensionsUsed"] is JsonArray used && used.Any(u => u?.GetValueKind() == System.Text.Json.JsonValueKind.String && u.GetValue<string>() == Extension);

    /// <summary>
    /// The unpacked GLB. <paramref name="glbBin"/> is the binary chunk of a GLB (buffer 0 without a URI);
    /// <paramref name="readUri"/> gives the bytes a URI names (a file beside the model or a data URI) or throws
    /// <see cref="ModelRefusedException"/>. A damaged stream or view throws <see cref="ModelRefusedException"/> too.
    /// </summary>
    public static byte[] Unpack(JsonObject json, byte[]? glbBin, Func<string, byte[]> readUri, long maxBytes)
    {
        try
        {
            return UnpackUnchecked(json, glbBin, readUri, maxBytes);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or OverflowException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            throw new ModelRefusedException("the model's meshoptimizer-compressed data is damaged: export it again");
        }
    }

    private static byte[] UnpackUnchecked(JsonObject json, byte[]? glbBin, Func<string, byte[]> readUri, long maxBytes)
    {
        var buffers = json["buffers"] as JsonArray ?? new JsonArray();
        var bytes = new byte[]?[buffers.Count];
        for (int i = 0; i < buffers.Count; i++)
        {
            var b = buffers[i]!.AsObject();
            if (b["uri"]?.GetValue<string>() is { } uri) bytes[i] = readUri(uri);
            else if (i == 0 && glbBin is not null) bytes[i] = glbBin;
        }
        var decoded = new List<string>();
        if (Uses(json)) decoded.Add(Extension);
        if (Draco.DracoUnpacker.Uses(json))
        {
            // The decoded primitives' data is one more buffer, which the loop below copies like any other.
            var draco = Draco.DracoUnpacker.Decode(json, bytes, maxBytes);
            if (draco.Length > 0)
            {
                bytes = [.. bytes, draco];
                buffers.Add(new JsonObject { ["byteLength"] = (long)draco.Length });
            }
            decoded.Add(Draco.DracoUnpacker.Extension);
        }
        var blob = new MemoryStream();
        int Append(ReadOnlySpan<byte> data)
        {
            while (blob.Length % 4 != 0) blob.WriteByte(0);
            int at = (int)blob.Length;
            if (at + (long)data.Length > maxBytes) throw new ModelRefusedException($"the model unpacked is larger than {maxBytes / (1024 * 1024)} MiB, more than a bundle may hold: make it lighter");
            blob.Write(data);
            return at;
        }
        ReadOnlySpan<byte> Slice(int buffer, long offset, long length)
        {
            if ((uint)buffer >= (uint)bytes.Length || bytes[buffer] is not { } data) throw new InvalidDataException("a view names a buffer without data");
            if (offset < 0 || length < 0 || offset + length > data.Length) throw new InvalidDataException("a view reaches past its buffer");
            return data.AsSpan((int)offset, (int)length);
        }

        var views = json["bufferViews"] as JsonArray ?? new JsonArray();
        foreach (var node in views)
        {
            var view = node!.AsObject();
            long length = view["byteLength"]!.GetValue<long>();
            byte[] data;
            if (view["extensions"]?[Extension] is JsonObject ext)
            {
                int count = ext["count"]!.GetValue<int>();
                int stride = ext["byteStride"]!.GetValue<int>();
                if (count < 0 || stride <= 0 || (long)count * stride > maxBytes || (long)count * stride > length)
                    throw new InvalidDataException("a compressed view's count and stride do not fit it");
                var source = Slice(ext["buffer"]!.GetValue<int>(), ext["byteOffset"]?.GetValue<long>() ?? 0, ext["byteLength"]!.GetValue<long>());
                string mode = ext["mode"]!.GetValue<string>();
                data = mode switch
                {
                    "ATTRIBUTES" => MeshoptDecoder.Attributes(source, count, stride),
                    "TRIANGLES" => MeshoptDecoder.Triangles(source, count, stride),
                    "INDICES" => MeshoptDecoder.Indices(source, count, stride),
                    _ => throw new InvalidDataException("an unknown compression mode"),
                };
                if (mode == "ATTRIBUTES") MeshoptDecoder.Filter(ext["filter"]?.GetValue<string>() ?? "NONE", data, count, stride);
                var extensions = view["extensions"]!.AsObject();
                extensions.Remove(Extension);
                if (extensions.Count == 0) view.Remove("extensions");
                if (data.Length < length) Array.Resize(ref data, (int)length);
            }
            else
            {
                data = Slice(view["buffer"]!.GetValue<int>(), view["byteOffset"]?.GetValue<long>() ?? 0, length).ToArray();
            }
            view["buffer"] = 0;
            view["byteOffset"] = Append(data);
        }
        // Pictures in files become views of the one buffer, so that the model needs nothing beside it.
        if (json["images"] is JsonArray images)
        {
            foreach (var node in images)
            {
                var image = node!.AsObject();
                if (image["uri"]?.GetValue<string>() is not { } uri) continue;
                var data = readUri(uri);
                int at = Append(data);
                views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = at, ["byteLength"] = data.Length });
                image.Remove("uri");
                image["bufferView"] = views.Count - 1;
                image["mimeType"] = data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 ? "image/jpeg" : "image/png";
            }
        }
        json["bufferViews"] = views;
        json["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = blob.Length });
        foreach (var list in new[] { "extensionsUsed", "extensionsRequired" })
        {
            if (json[list] is not JsonArray names) continue;
            for (int i = names.Count - 1; i >= 0; i--)
                if (names[i]?.GetValue<string>() is { } name && decoded.Contains(name)) names.RemoveAt(i);
            if (names.Count == 0) json.Remove(list);
        }
        while (blob.Length % 4 != 0) blob.WriteByte(0);
        return GlbChunks.Join(json, blob.ToArray());
    }
}
