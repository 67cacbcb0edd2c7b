using System.Globalization;
using System.Text.Json;
using Mobrel.Engine.Logging;

namespace Mobrel.Engine.Localization;

/// <summary>
/// The texts a child sees, by key, in every language the app ships. Tables are data (one JSON object of key → text
/// per language) loaded by the app; the current language follows the host's last choice and can change live:
/// <see cref="LanguageChanged"/> tells every shown label to take its new text.
/// </summary>
/// <remarks>
/// A key missing in the current language falls back to English with one warning per key and language; a key
/// missing in English too shows the key itself, so a gap is visible rather than an empty label.
/// </remarks>
public sealed class StringTable
{
    /// <summary>The language every table is checked against and falls back to.</summary>
    public const string FallbackLanguage = "en";

    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private readonly HashSet<(string Language, string Key)> warned = new();
    private readonly Log? log;

    /// <summary>An empty table in English; missing keys are warned about in <paramref name="log"/> when given.</summary>
    public StringTable(Log? log = null) => this.log = log;

    /// <summary>The current language code, lower case ("en", "fr", "es", "ar").</summary>
    public string Language { get; private set; } = FallbackLanguage;

    /// <summary>True when the current language is written right to left (layouts mirror for it).</summary>
    public bool IsRightToLeft => Language == "ar";

    /// <summary>Raised on the main thread after the language changed, with the new code.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>The languages that have a table.</summary>
    public IReadOnlyCollection<string> Languages => tables.Keys;

    /// <summary>Every key of one language's table (empty when it has none).</summary>
    public IReadOnlyCollection<string> KeysOf(string language) =>
        tables.TryGetValue(language, out var t) ? t.Keys : Array.Empty<string>();

    /// <summary>Adds (or replaces) entries of one language.</summary>
    public void Load(string language, IEnumerable<KeyValuePair<string, string>> entries)
    {
        var code = Normalise(language) ?? throw new ArgumentException("A language code is needed.", nameof(language));
        if (!tables.TryGetValue(code, out var t)) tables[code] = t = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in entries) t[k] = v;
    }

    /// <summary>Loads one language's table from a JSON object of string members.</summary>
    public void LoadJson(string language, string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException($"The '{language}' string table is not a JSON object.");
        var entries = new List<KeyValuePair<string, string>>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
                throw new FormatException($"The '{language}' string table's entry '{p.Name}' is not a text.");
            entries.Add(new(p.Name, p.Value.GetString()!));
        }
        Load(language, entries);
    }

    /// <summary>
    /// Switches the language. Codes are folded to their lower-case primary part ("EN", "fr-CA" → "en", "fr"); an
    /// empty or unusable code keeps the current language. Returns true when the language changed.
    /// </summary>
    public bool SetLanguage(string? code)
    {
        var c = Normalise(code);
        if (c is null || c == Language) return false;
        if (!tables.ContainsKey(c) && tables.Count > 0)
            log?.Warning($"No texts in the language {LogText.Quoted(c)}: showing {FallbackLanguage}.");
        Language = c;
        LanguageChanged?.Invoke(c);
        return true;
    }

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public string Get(string key) => GetIn(Language, key);

    /// <summary>The text of <paramref name="key"/> in the current language with its {0}, {1} … filled in (invariant).</summary>
    public string Format(string key, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>True when some table holds the key.</summary>
    public bool Has(string key)
    {
        // A loop, not LINQ: labels ask this every frame.
        foreach (var t in tables.Values) if (t.ContainsKey(key)) return true;
        return false;
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, falling back to English.</summary>
    public string GetIn(string language, string key)
    {
        if (tables.TryGetValue(language, out var t) && t.TryGetValue(key, out var text)) return text;
        if (tables.TryGetValue(FallbackLanguage, out var en) && en.TryGetValue(key, out var english))
        {
            if (tables.ContainsKey(language) && warned.Add((language, key)))
                log?.Warning($"Text '{key}' has no {language} translation: showing {FallbackLanguage}.");
            return english;
        }
        if (warned.Add((FallbackLanguage, key))) log?.Warning($"Text '{key}' is in no string table.");
        return key;
    }

    private static string? Normalise(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        var c = code.Trim();
        var cut = c.IndexOfAny(['-', '_']);
        if (cut > 0) c = c[..cut];
        if (c.Length is < 2 or > 3 || !c.All(char.IsAsciiLetter)) return null;
        return c.ToLowerInvariant();
    }
}
