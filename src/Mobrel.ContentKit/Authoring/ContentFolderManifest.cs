using System.Text.Json;
using System.Text.Json.Nodes;
using Mobrel.ContentKit.Generation;
using Mobrel.Engine.Content;

namespace Mobrel.ContentKit.Authoring;

/// <summary>
/// The content folder's manifest as pack changes it: the item's entry in "arItems" (added, or replacing one of the
/// same key), everything else as it was.
/// </summary>
internal static class ContentFolderManifest
{
    /// <summary>The manifest of <paramref name="folder"/> (null when it has none), or the line that says why it cannot be used.</summary>
    public static JsonObject? Read(string folder, out string error)
    {
        error = "";
        var path = Path.Combine(folder, ContentLayout.Manifest);
        if (!File.Exists(path)) return null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > 16 * 1024 * 1024) throw new JsonException("too large");
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
            // Walked once: the tree is read lazily, and a repeated member would throw on first use.
            JsonWalk.All(node);
            if (node is not JsonObject manifest || (manifest["arItems"] is { } items && items is not JsonArray))
                throw new JsonException("not a content manifest");
            return manifest;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            error = $"the content folder's {ContentLayout.Manifest} cannot be read as a content manifest: fix or remove it, or pack into another folder";
            return null;
        }
    }

    public static JsonObject With(JsonObject manifest, string key, IReadOnlyList<string> states, int clips)
    {
        var items = manifest["arItems"] as JsonArray;
        if (items is null)
        {
            items = new JsonArray();
            manifest["arItems"] = items;
        }
        var entry = new JsonObject
        {
            ["key"] = key,
            ["bundle"] = ContentLayout.ContentBundle(key),
            ["clips"] = clips,
            ["states"] = new JsonArray(states.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray()),
            ["languages"] = new JsonArray(),
            ["packedBy"] = "pack",
        };
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is JsonObject o && o["key"]?.GetValueKind() == JsonValueKind.String && o["key"]!.GetValue<string>() == key)
            {
                items[i] = entry;
                return manifest;
            }
        }
        items.Add(entry);
        return manifest;
    }

    public static string Text(JsonObject manifest) => manifest.ToJsonString(new JsonSerializerOptions
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
