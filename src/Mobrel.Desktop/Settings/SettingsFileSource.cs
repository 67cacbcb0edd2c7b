using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.Json;

namespace Mobrel.Desktop.Settings;

/// <summary>
/// A settings file (appsettings.json or the user's settings.json) as a configuration source. The file is optional;
/// a file that cannot be read, is not JSON or is not one flat object of texts gives warnings instead of throwing, so
/// one broken file never stops the app or hides the other layers.
/// </summary>
public sealed class SettingsFileSource : JsonConfigurationSource
{
    /// <param name="path">The file; the text of warnings names it as given here.</param>
    public SettingsFileSource(string path)
    {
        ShownPath = path;
        FullPath = System.IO.Path.GetFullPath(path);
        Path = FullPath;
        Optional = true;
        ReloadOnChange = false;
        ResolveFileProvider();
    }

    /// <summary>The path as the caller gave it, for warnings.</summary>
    public string ShownPath { get; }

    /// <summary>The file's full path, the one read.</summary>
    public string FullPath { get; }

    public override IConfigurationProvider Build(IConfigurationBuilder builder)
    {
        EnsureDefaults(builder);
        return new SettingsFileProvider(this);
    }
}

/// <summary>
/// Reads one settings file: a flat JSON object whose members name settings and hold texts (a yes-or-no setting may
/// hold a JSON <c>true</c> or <c>false</c>). Members of the wrong shape and unknown names are left out with a
/// warning that names them but never repeats a value. The values themselves are checked by
/// <see cref="SettingsLoader"/>, the same way for every layer.
/// </summary>
public sealed class SettingsFileProvider : JsonConfigurationProvider
{
    private const long MaxFileBytes = 1 << 20;

    private readonly string shownPath;
    private readonly string fullPath;
    private readonly List<string> warnings = new();

    public SettingsFileProvider(SettingsFileSource source) : base(source)
    {
        shownPath = source.ShownPath;
        fullPath = source.FullPath;
    }

    /// <summary>What was wrong with the file, in the order met; empty for a good file or none.</summary>
    public IReadOnlyList<string> Warnings => warnings;

    public override void Load()
    {
        warnings.Clear();
        Data = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        byte[]? bytes;
        string? refusal;
        try
        {
            // At most the limit, whatever size the file reports, and never a pipe waited on or a device read on.
            bytes = Mobrel.Engine.IO.OwnFile.ReadAtMost(fullPath, MaxFileBytes, out refusal);
        }
        catch (FileNotFoundException)
        {
            return; // optional: no file, no settings from it
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warnings.Add($"Settings file {shownPath} could not be read ({e.GetType().Name}); it is ignored.");
            return;
        }
        if (bytes is null)
        {
            warnings.Add(refusal == "too large"
                ? $"Settings file {shownPath} is larger than 1 MiB; it is ignored."
                : $"Settings file {shownPath} could not be read ({refusal}); it is ignored.");
            return;
        }
        using var stream = new MemoryStream(bytes, writable: false);
        Load(stream);
    }

    public override void Load(Stream stream)
    {
        Data = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        if (stream.CanSeek && stream.Length > MaxFileBytes)
        {
            warnings.Add($"Settings file {shownPath} is larger than 1 MiB; it is ignored.");
            return;
        }

        JsonDocument doc;
        try
        {
            using var reader = new StreamReader(stream, leaveOpen: true);
            doc = JsonDocument.Parse(reader.ReadToEnd(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            // The reader's position, never the file's content: a broken file may hold the token.
            var where = e.LineNumber is long line ? $"not valid JSON at line {line + 1}" : "not valid JSON";
            warnings.Add($"Settings file {shownPath} could not be read ({where}); it is ignored.");
            return;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"Settings file {shownPath} does not hold a JSON object; it is ignored.");
                return;
            }
            // A setting named twice (in any letter case) is left out altogether: which value was meant cannot be
            // known, and a second copy is the way to slip a value past whoever read the first.
            var twice = doc.RootElement.EnumerateObject()
                .Select(m => SettingKeys.ByName(m.Name)?.Name)
                .OfType<string>()
                .GroupBy(n => n, StringComparer.OrdinalIgnoreCase)
                .Where(g => g.Count() > 1)
                .Select(g => g.Key)
                .ToHashSet(StringComparer.OrdinalIgnoreCase);
            foreach (var name in twice)
                warnings.Add($"Settings file {shownPath} names the setting {name} more than once; it is ignored.");
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var key = SettingKeys.ByName(member.Name);
                if (key is null)
                {
                    warnings.Add($"Settings file {shownPath} names an unknown setting '{member.Name}'; it is ignored.");
                    continue;
                }
                if (twice.Contains(key.Name)) continue;
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.Null:
                        // "Not given here": a lower layer's value stays.
                        break;
                    case JsonValueKind.True or JsonValueKind.False when key.Kind == SettingKind.Flag:
                        Data[key.Name] = member.Value.ValueKind == JsonValueKind.True ? "true" : "false";
                        break;
                    case JsonValueKind.Number when key.Kind is SettingKind.Integer or SettingKind.Count:
                        Data[key.Name] = member.Value.GetRawText();
                        break;
                    case JsonValueKind.String:
                        Data[key.Name] = member.Value.GetString();
                        break;
                    default:
                        warnings.Add($"Setting {key.Name} in {shownPath} is not a text; it is ignored.");
                        break;
                }
            }
        }
    }
}
