using System.Reflection;
using System.Text.Json;

namespace Mobrel.ContentKit.Voice;

/// <summary>
/// The texts that are spoken: for each language of the app's string tables, the text of every key listed in
/// voiced.txt (both embedded from the app's Strings folder, so the clips always follow the tables).
/// </summary>
public static class VoiceLines
{
    public static readonly string[] Languages = ["en", "fr", "es", "ar"];

    /// <summary>The keys listed as spoken, in file order (comments and blank lines skipped).</summary>
    public static IReadOnlyList<string> Keys() =>
        Read("voiced.txt").Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();

    /// <summary>(language, key, text) of every spoken line; a key a table lacks is left out.</summary>
    public static IReadOnlyList<(string Language, string Key, string Text)> All()
    {
        var keys = Keys();
        var lines = new List<(string, string, string)>();
        foreach (var language in Languages)
        {
            using var table = JsonDocument.Parse(Read(language + ".json"));
            foreach (var key in keys)
            {
                if (table.RootElement.TryGetProperty(key, out var text) && text.ValueKind == JsonValueKind.String && text.GetString() is { Length: > 0 } s)
                    lines.Add((language, key, s));
            }
        }
        return lines;
    }

    private static string Read(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Mobrel.ContentKit.Strings." + name)
            ?? throw new InvalidOperationException($"The string file {name} is not embedded in the content kit.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
