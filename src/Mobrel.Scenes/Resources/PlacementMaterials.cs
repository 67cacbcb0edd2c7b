using System.Text.Json;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.Resources;

/// <summary>
/// The six placement materials ("ChairBody", "ChairFrame", "ChairShadow" and their see-through forms), read from
/// the sample content's materials.json and registered as built-in resources under their names.
/// </summary>
public static class PlacementMaterials
{
    public static readonly string[] Names =
    {
        "ChairBody", "ChairFrame", "ChairShadow", "ChairBodyTransparent", "ChairFrameTransparent", "ChairShadowTransparent",
    };

    /// <summary>Registers every material the file describes; a bad file is logged and registers nothing.</summary>
    public static int Register(GameEngine engine, string materialsJsonPath)
    {
        List<Material> materials;
        try
        {
            materials = Read(File.ReadAllText(materialsJsonPath));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            engine.Log.Error($"Placement materials couldn't be read from '{materialsJsonPath}': {ex.Message}");
            return 0;
        }
        foreach (var m in materials) engine.Resources.Register(m.Name, m);
        return materials.Count;
    }

    /// <summary>Parses materials.json: {"materials":[{"name":…, "color":[r,g,b,a], "transparent":bool}]}.</summary>
    public static List<Material> Read(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        var list = new List<Material>();
        foreach (var entry in doc.RootElement.GetProperty("materials").EnumerateArray())
        {
            var name = entry.GetProperty("name").GetString();
            if (string.IsNullOrWhiteSpace(name)) throw new FormatException("A material has no name.");
            var c = entry.GetProperty("color").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            if (c.Length is not (3 or 4)) throw new FormatException($"Material '{name}' needs 3 or 4 colour channels.");
            list.Add(new Material(name)
            {
                Color = new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f),
                Transparent = entry.TryGetProperty("transparent", out var t) && t.GetBoolean(),
            });
        }
        return list;
    }
}
