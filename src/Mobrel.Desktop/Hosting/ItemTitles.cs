namespace Mobrel.Desktop.Hosting;

/// <summary>Tile titles of the sample items in the four languages of the catalogue.</summary>
public static class ItemTitles
{
    private static readonly Dictionary<string, Dictionary<string, string>> Known = new(StringComparer.Ordinal)
    {
        ["butterflylifecycle8"] = T("Butterfly", "Papillon", "Mariposa", "فراشة"),
        ["plantgrowth4"] = T("Plant", "Plante", "Planta", "نبتة"),
        ["spinningplanet"] = T("Planet", "Planète", "Planeta", "كوكب"),
        ["redapple"] = T("Apple", "Pomme", "Manzana", "تفاحة"),
        ["caterpillar"] = T("Caterpillar", "Chenille", "Oruga", "يرقة"),
        ["fishpage"] = T("Colour the fish", "Colorie le poisson", "Colorea el pez", "لوّن السمكة"),
        ["housepage"] = T("Colour the house", "Colorie la maison", "Colorea la casa", "لوّن البيت"),
        ["puzzle"] = T("Picture puzzle", "Puzzle", "Rompecabezas", "أحجية الصور"),
        ["wordsearch"] = T("Word search", "Mots mêlés", "Sopa de letras", "البحث عن الكلمات"),
        ["quiz"] = T("Frog quiz", "Quiz grenouille", "Quiz de la rana", "مسابقة الضفدع"),
    };

    /// <summary>The titles of <paramref name="id"/>; an unknown item is titled by its key in every language.</summary>
    public static IReadOnlyDictionary<string, string> For(string id, string key) =>
        Known.TryGetValue(id, out var t) ? t : Languages.All.ToDictionary(l => l.Code, _ => key);

    private static Dictionary<string, string> T(string en, string fr, string es, string ar) =>
        new() { ["en"] = en, ["fr"] = fr, ["es"] = es, ["ar"] = ar };
}
