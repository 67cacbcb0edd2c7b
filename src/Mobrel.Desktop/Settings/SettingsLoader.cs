using System.Text.Json;

namespace Mobrel.Desktop.Settings;

/// <summary>
/// Reads the settings layers in order — appsettings.json, the user settings file, the environment, the command
/// line — each overriding the ones before. A value that is empty, malformed or of the wrong kind is skipped with a
/// warning (which never quotes the value), so a slip in one layer cannot stop the app.
/// </summary>
public static class SettingsLoader
{
    /// <summary>Name of the user settings file in the data directory.</summary>
    public const string UserFileName = "settings.json";

    /// <summary>Name of the settings file shipped next to the program.</summary>
    public const string AppFileName = "appsettings.json";

    private const long MaxFileBytes = 1 << 20;

    public static DesktopSettings Load(
        string? appSettingsPath,
        string? userSettingsPath,
        IReadOnlyDictionary<string, string?> environment,
        IReadOnlyDictionary<SettingKey, string> commandLine)
    {
        var values = new Dictionary<SettingKey, SettingValue>();
        var warnings = new List<string>();

        ReadFile(appSettingsPath, SettingSource.AppSettings, values, warnings);
        ReadFile(userSettingsPath, SettingSource.UserSettings, values, warnings);
        foreach (var key in SettingKeys.All)
        {
            if (environment.TryGetValue(key.Environment, out var text) && text is not null)
                Take(key, text, SettingSource.Environment, $"the environment ({key.Environment})", values, warnings);
        }
        foreach (var (key, text) in commandLine)
            Take(key, text, SettingSource.CommandLine, $"the command line ({key.Option})", values, warnings);

        return new DesktopSettings(values, warnings);
    }

    /// <summary>The process environment as a dictionary, for <see cref="Load"/>.</summary>
    public static IReadOnlyDictionary<string, string?> ProcessEnvironment()
    {
        var env = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var key in SettingKeys.All) env[key.Environment] = System.Environment.GetEnvironmentVariable(key.Environment);
        return env;
    }

    private static void ReadFile(string? path, SettingSource source, Dictionary<SettingKey, SettingValue> values, List<string> warnings)
    {
        if (path is null || !File.Exists(path)) return;
        JsonDocument doc;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes)
            {
                warnings.Add($"Settings file {path} is larger than 1 MiB; it is ignored.");
                return;
            }
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            warnings.Add($"Settings file {path} could not be read ({Describe(e)}); it is ignored.");
            return;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                warnings.Add($"Settings file {path} does not hold a JSON object; it is ignored.");
                return;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var key = SettingKeys.ByName(member.Name);
                if (key is null)
                {
                    warnings.Add($"Settings file {path} names an unknown setting '{member.Name}'; it is ignored.");
                    continue;
                }
                if (member.Value.ValueKind == JsonValueKind.Null) continue;
                if (key.Kind == SettingKind.Flag && member.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    Take(key, member.Value.ValueKind == JsonValueKind.True ? "true" : "false", source, path, values, warnings);
                    continue;
                }
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    warnings.Add($"Setting {key.Name} in {path} is not a text; it is ignored.");
                    continue;
                }
                Take(key, member.Value.GetString()!, source, path, values, warnings);
            }
        }
    }

    private static void Take(SettingKey key, string text, SettingSource source, string where, Dictionary<SettingKey, SettingValue> values, List<string> warnings)
    {
        var value = text.Trim();
        if (value.Length == 0) return;
        if (key.Kind == SettingKind.Url && !IsServiceUrl(value))
        {
            warnings.Add($"Setting {key.Name} from {where} is not an absolute http or https address without user information; it is ignored.");
            return;
        }
        if (value.Any(char.IsControl))
        {
            warnings.Add($"Setting {key.Name} from {where} holds control characters; it is ignored.");
            return;
        }
        if (key.Kind == SettingKind.Flag)
        {
            if (ParseFlag(value) is not { } flag)
            {
                warnings.Add($"Setting {key.Name} from {where} is neither true nor false; it is ignored.");
                return;
            }
            value = flag ? "true" : "false";
        }
        values[key] = new SettingValue(value, source);
    }

    /// <summary>A yes-or-no text: true/false, yes/no, on/off or 1/0 in any case; null for anything else.</summary>
    public static bool? ParseFlag(string value) => value.ToLowerInvariant() switch
    {
        "true" or "yes" or "on" or "1" => true,
        "false" or "no" or "off" or "0" => false,
        _ => null,
    };

    /// <summary>An absolute http(s) address with a host, no user information, no query and no fragment.</summary>
    public static bool IsServiceUrl(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0
        && uri.UserInfo.Length == 0
        && uri.Query.Length == 0
        && uri.Fragment.Length == 0;

    // Exception texts of the JSON reader give the line and position, never the file's content.
    private static string Describe(Exception e) =>
        e is JsonException { LineNumber: long line } ? $"not valid JSON at line {line + 1}" : e is JsonException ? "not valid JSON" : e.GetType().Name;
}
