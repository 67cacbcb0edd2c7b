using System.Text.Json;
using Mobrel.Engine.Content;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// The items the host offers, read from the sample content's manifest when there is one (so new sample items show
/// up by themselves), else the known sample set. Pictures are the generated sprites and page images.
/// </summary>
public static class Catalogue
{
    public const string ManifestFile = ContentLayout.Manifest;

    private static readonly string[] DefaultModels = ["butterflylifecycle8", "plantgrowth4", "spinningplanet", "redapple", "caterpillar"];
    private static readonly string[] DefaultPages = ["fishpage", "housepage"];

    /// <summary>The puzzle's item uses this key when the content has its picture, else the first puzzle key.</summary>
    public const string PreferredPuzzleKey = "butterflylifecycle8";

    public static IReadOnlyList<CatalogueItem> Build(string? contentFolder, out string? problem)
    {
        problem = null;
        var models = new List<string>(DefaultModels);
        var pages = new List<string>(DefaultPages);
        var puzzleKeys = new List<string>(DefaultModels);
        var manifest = contentFolder is null ? null : Path.Combine(contentFolder, ManifestFile);
        if (manifest is not null && File.Exists(manifest))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(manifest));
                models = Names(doc.RootElement, "arItems", "key") ?? models;
                pages = Names(doc.RootElement, "coloringPages", "name") ?? pages;
                puzzleKeys = Names(doc.RootElement, "puzzleKeys", null) ?? puzzleKeys;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                problem = $"The content manifest {manifest} could not be read ({e.GetType().Name}); the built-in item list is used.";
            }
        }

        var items = new List<CatalogueItem>();
        foreach (var key in models)
            items.Add(new CatalogueItem(key, CatalogueKind.Model, key, KeyTitles(key), Picture(contentFolder, ContentLayout.Sprite(key))));
        foreach (var page in pages)
            items.Add(new CatalogueItem(page, CatalogueKind.ColouringPage, page, KeyTitles(page), Picture(contentFolder, ContentLayout.PageImage(page))));
        if (puzzleKeys.Count > 0)
        {
            var key = puzzleKeys.Contains(PreferredPuzzleKey) ? PreferredPuzzleKey : puzzleKeys[0];
            items.Add(new CatalogueItem("puzzle", CatalogueKind.Puzzle, key, KeyTitles(key), Picture(contentFolder, ContentLayout.Sprite(key))));
        }
        items.Add(new CatalogueItem("wordsearch", CatalogueKind.WordSearch, "wordsearch", KeyTitles("wordsearch"), null));
        items.Add(new CatalogueItem("quiz", CatalogueKind.Quiz, "frog", KeyTitles("quiz"), null));
        return items;
    }

    // The tiles take their titles from the string tables ("shell.item." and the item's id); an item the tables do
    // not know is titled by its key in every language.
    private static Dictionary<string, string> KeyTitles(string key) => Languages.All.ToDictionary(l => l.Code, _ => key);

    /// <summary>A file of the content folder when it exists; names from the manifest must be plain file names.</summary>
    private static string? Picture(string? folder, string relative)
    {
        var file = relative[(relative.IndexOf('/') + 1)..];
        if (folder is null || file != Path.GetFileName(file) || file.Contains("..", StringComparison.Ordinal)) return null;
        var path = ContentLayout.Local(folder, relative);
        return File.Exists(path) ? path : null;
    }

    private static List<string>? Names(JsonElement root, string array, string? member)
    {
        if (!root.TryGetProperty(array, out var list) || list.ValueKind != JsonValueKind.Array) return null;
        var names = new List<string>();
        foreach (var e in list.EnumerateArray())
        {
            var v = member is null ? e : e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var m) ? m : default;
            if (v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s) names.Add(s);
        }
        return names;
    }
}
