using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.Configuration.Memory;

namespace Mobrel.Desktop.Settings;

/// <summary>
/// Reads the settings layers in order — appsettings.json, the user settings file, the environment, the command
/// line — each overriding the ones before. Each layer is a configuration provider (the two files, the
/// <c>MOBREL_…</c> environment variables, an in-memory collection for the command line); the loader asks them in
/// that order for every known setting. A value that is empty, malformed or of the wrong kind is skipped with a
/// warning (which never quotes the value) and the lower layer's value stays, so a slip in one layer cannot stop the
/// app.
/// </summary>
public static class SettingsLoader
{
    /// <summary>Name of the user settings file in the data directory.</summary>
    public const string UserFileName = "settings.json";

    /// <summary>Name of the settings file shipped next to the program.</summary>
    public const string AppFileName = "appsettings.json";

    /// <summary>What every setting's environment variable starts with.</summary>
    public const string EnvironmentPrefix = "MOBREL_";

    /// <summary>Reads the layers with the process environment.</summary>
    public static DesktopSettings Load(string? appSettingsPath, string? userSettingsPath, IReadOnlyDictionary<SettingKey, string> commandLine) =>
        Load(appSettingsPath, userSettingsPath, new EnvironmentVariablesConfigurationSource { Prefix = EnvironmentPrefix }, commandLine);

    /// <summary>Reads the layers with <paramref name="environment"/> standing for the process environment.</summary>
    public static DesktopSettings Load(
        string? appSettingsPath,
        string? userSettingsPath,
        IReadOnlyDictionary<string, string?> environment,
        IReadOnlyDictionary<SettingKey, string> commandLine)
    {
        // Shaped as the environment provider gives the process environment: the prefix taken off.
        var variables = environment
            .Where(v => v.Key.StartsWith(EnvironmentPrefix, StringComparison.Ordinal))
            .Select(v => KeyValuePair.Create(v.Key[EnvironmentPrefix.Length..], v.Value));
        return Load(appSettingsPath, userSettingsPath, new MemoryConfigurationSource { InitialData = variables }, commandLine);
    }

    private static DesktopSettings Load(
        string? appSettingsPath,
        string? userSettingsPath,
        IConfigurationSource environment,
        IReadOnlyDictionary<SettingKey, string> commandLine)
    {
        var builder = new ConfigurationBuilder();
        var layers = new List<Layer>(4);
        if (appSettingsPath is not null)
        {
            builder.Add(new SettingsFileSource(appSettingsPath));
            layers.Add(new Layer(SettingSource.AppSettings, k => k.Name, _ => appSettingsPath));
        }
        if (userSettingsPath is not null)
        {
            builder.Add(new SettingsFileSource(userSettingsPath));
            layers.Add(new Layer(SettingSource.UserSettings, k => k.Name, _ => userSettingsPath));
        }
        builder.Add(environment);
        layers.Add(new Layer(SettingSource.Environment, EnvironmentName, k => $"the environment ({k.Environment})"));
        builder.AddInMemoryCollection(commandLine.Select(p => KeyValuePair.Create(p.Key.Name, (string?)p.Value)));
        layers.Add(new Layer(SettingSource.CommandLine, k => k.Name, k => $"the command line ({k.Option})"));

        var values = new Dictionary<SettingKey, SettingValue>();
        var warnings = new List<string>();
        var root = builder.Build();
        try
        {
            var providers = root.Providers.ToList();
            for (int i = 0; i < layers.Count; i++)
            {
                var provider = providers[i];
                var layer = layers[i];
                if (provider is SettingsFileProvider file) warnings.AddRange(file.Warnings);
                foreach (var key in SettingKeys.All)
                {
                    if (provider.TryGet(layer.KeyOf(key), out var text) && text is not null)
                        Take(key, text, layer.Source, layer.Where(key), values, warnings);
                }
            }
        }
        finally
        {
            (root as IDisposable)?.Dispose();
        }
        return new DesktopSettings(values, warnings);
    }

    /// <summary>One layer: where its values count as coming from, its name for a setting, and how warnings name it.</summary>
    private sealed record Layer(SettingSource Source, Func<SettingKey, string> KeyOf, Func<SettingKey, string> Where);

    private static string EnvironmentName(SettingKey key) =>
        key.Environment.StartsWith(EnvironmentPrefix, StringComparison.Ordinal) ? key.Environment[EnvironmentPrefix.Length..] : key.Environment;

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
        if (key.Kind == SettingKind.Integer)
        {
            if (!int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var number))
            {
                warnings.Add($"Setting {key.Name} from {where} is not a whole number; it is ignored.");
                return;
            }
            value = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (key.Kind == SettingKind.Count && ParseCount(value) is null)
        {
            warnings.Add($"Setting {key.Name} from {where} is not a whole number from 0 to {MaxCount}; it is ignored.");
            return;
        }
        values[key] = new SettingValue(value, source);
    }

    /// <summary>Largest value a count setting takes.</summary>
    public const int MaxCount = 1_000_000;

    /// <summary>A whole number from 0 to <see cref="MaxCount"/> in ASCII digits; null for anything else.</summary>
    public static int? ParseCount(string value) =>
        int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n <= MaxCount ? n : null;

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
}
