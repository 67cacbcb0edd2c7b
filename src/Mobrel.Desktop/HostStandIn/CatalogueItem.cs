namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// One tile of the host's catalogue: the key the host sends, its titles by language and the picture drawn on the
/// tile (a file of the sample content, or none).
/// </summary>
public sealed record CatalogueItem(string Id, CatalogueKind Kind, string Key, IReadOnlyDictionary<string, string> Titles, string? PicturePath)
{
    /// <summary>The title in <paramref name="language"/>, else in English, else the key.</summary>
    public string Title(string language) =>
        Titles.TryGetValue(language, out var t) ? t : Titles.TryGetValue("en", out var en) ? en : Key;
}
