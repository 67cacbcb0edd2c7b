using System.Text;
using System.Text.Json.Nodes;

namespace Mobrel.ContentKit.Authoring;

/// <summary>
/// The two chunks of a glTF binary, for edits of its JSON that leave the binary data as it is (a new root above
/// the scene's nodes, for one).
/// </summary>
public static class GlbChunks
{
    public static (JsonObject Json, byte[] Bin) Split(byte[] glb)
    {
        int jsonLength = BitConverter.ToInt32(glb, 12);
        var json = JsonNode.Parse(Encoding.UTF8.GetString(glb, 20, jsonLength).TrimEnd(' ', '\0'))!.AsObject();
        int at = 20 + jsonLength;
        byte[] bin = [];
        if (at + 8 <= glb.Length)
        {
            int binLength = BitConverter.ToInt32(glb, at);
            bin = glb.AsSpan(at + 8, binLength).ToArray();
        }
        return (json, bin);
    }

    public static byte[] Join(JsonObject json, byte[] bin)
    {
        var j = Encoding.UTF8.GetBytes(json.ToJsonString());
        int jp = (j.Length + 3) & ~3, bp = (bin.Length + 3) & ~3;
        var glb = new byte[12 + 8 + jp + (bin.Length > 0 ? 8 + bp : 0)];
        BitConverter.TryWriteBytes(glb.AsSpan(0), 0x46546C67);
        BitConverter.TryWriteBytes(glb.AsSpan(4), 2);
        BitConverter.TryWriteBytes(glb.AsSpan(8), glb.Length);
        BitConverter.TryWriteBytes(glb.AsSpan(12), jp);
        BitConverter.TryWriteBytes(glb.AsSpan(16), 0x4E4F534A);
        j.CopyTo(glb.AsSpan(20));
        for (int i = 20 + j.Length; i < 20 + jp; i++) glb[i] = (byte)' ';
        if (bin.Length > 0)
        {
            BitConverter.TryWriteBytes(glb.AsSpan(20 + jp), bp);
            BitConverter.TryWriteBytes(glb.AsSpan(24 + jp), 0x004E4942);
            bin.CopyTo(glb.AsSpan(28 + jp));
        }
        return glb;
    }

    /// <summary>
    /// Puts the default scene's nodes under a new unscaled root named <paramref name="rootName"/>, with a node of
    /// uniform <paramref name="scale"/> between them when it is not 1. The root stays unscaled because the app's
    /// zoom sets the scale of a model's root.
    /// </summary>
    public static byte[] UnderNewRoot(byte[] glb, string rootName, float scale)
    {
        var (json, bin) = Split(glb);
        var nodes = json["nodes"] as JsonArray ?? new JsonArray();
        json["nodes"] = nodes;
        var scenes = json["scenes"]!.AsArray();
        int sceneIndex = json["scene"]?.GetValue<int>() ?? 0;
        var scene = scenes[sceneIndex]!.AsObject();
        var roots = scene["nodes"] as JsonArray ?? new JsonArray();
        var children = new JsonArray(roots.Select(r => (JsonNode?)JsonValue.Create(r!.GetValue<int>())).ToArray());
        int rootIndex = nodes.Count;
        var root = new JsonObject { ["name"] = rootName };
        nodes.Add(root);
        if (scale != 1f)
        {
            int scaledIndex = nodes.Count;
            nodes.Add(new JsonObject { ["name"] = "Scaled", ["scale"] = new JsonArray(scale, scale, scale), ["children"] = children });
            root["children"] = new JsonArray(scaledIndex);
        }
        else
        {
            root["children"] = children;
        }
        scene["nodes"] = new JsonArray(rootIndex);
        return Join(json, bin);
    }
}
