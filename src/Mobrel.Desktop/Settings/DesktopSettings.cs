namespace Mobrel.Desktop.Settings;

/// <summary>
/// The settings of one run after every layer was read: appsettings.json, then the user settings file, then the
/// environment, then the command line. A setting no layer gives is unset; unset service addresses mean "use the
/// embedded dev services".
/// </summary>
public sealed class DesktopSettings
{
    private readonly Dictionary<SettingKey, SettingValue> values;

    public DesktopSettings(IReadOnlyDictionary<SettingKey, SettingValue> values, IReadOnlyList<string> warnings)
    {
        this.values = new Dictionary<SettingKey, SettingValue>(values);
        Warnings = warnings;
    }

    /// <summary>Values refused while reading (a bad file, a URL that is no URL); never holds a secret's value.</summary>
    public IReadOnlyList<string> Warnings { get; }

    public string? this[SettingKey key] => values.TryGetValue(key, out var v) ? v.Value : null;

    public SettingSource SourceOf(SettingKey key) => values.TryGetValue(key, out var v) ? v.Source : SettingSource.Unset;

    public string? ContentStoreUrl => this[SettingKeys.ContentStoreUrl];
    public string? ColoringStoreUrl => this[SettingKeys.ColoringStoreUrl];
    public string? QuizBaseUrl => this[SettingKeys.QuizBaseUrl];
    public string? QuizId => this[SettingKeys.QuizId];
    public string? QuizToken => this[SettingKeys.QuizToken];
    public string? ContentFolder => this[SettingKeys.ContentFolder];
    public string? Language => this[SettingKeys.Language];

    /// <summary>The package name the module asks the package manager for (a deployment setting of the module).</summary>
    public string ArServicesPackageName => this[SettingKeys.ArServicesPackageName] ?? Module.Bridge.DeploymentSettings.DefaultARServicesPackageName;

    /// <summary>
    /// The package name under which the simulated phone has the AR services: unless a layer says otherwise, the one
    /// the module asks for, as on a phone that has them.
    /// </summary>
    public string PhoneArServicesPackageName => this[SettingKeys.PhoneArServicesPackageName] ?? ArServicesPackageName;

    /// <summary>Whether the simulated phone has the AR services installed; true unless a layer says otherwise.</summary>
    public bool ArServicesInstalled => this[SettingKeys.ArServicesInstalled] != "false";

    /// <summary>Whether the marker AR SDK reports that it runs in emulation; false unless a layer says so.</summary>
    public bool Emulation => this[SettingKeys.Emulation] == "true";

    /// <summary>Whether the simulated phone's heads-up line starts shown (false: a child sees only the scene's own texts).</summary>
    public bool ShowHud => this[SettingKeys.ShowHud] == "true";

    /// <summary>Most megabytes of downloaded bundles the content cache keeps (default 256; 0 keeps none).</summary>
    public int CacheMegabytes => this[SettingKeys.CacheMegabytes] is { } v && SettingsLoader.ParseCount(v) is { } n ? n : DefaultCacheMegabytes;

    /// <summary>The content cache's size when no setting says otherwise.</summary>
    public const int DefaultCacheMegabytes = 256;

    /// <summary>
    /// The seed of every random choice of the run (the word grid, the puzzle's shuffle, the quiz's order); null,
    /// the default, leaves them random.
    /// </summary>
    public int? Seed => int.TryParse(this[SettingKeys.Seed], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : null;

    /// <summary>One line per setting with its source; a secret shows only whether it is set.</summary>
    public IEnumerable<string> Describe()
    {
        foreach (var key in SettingKeys.All)
        {
            var value = this[key];
            var shown = value is null ? "(unset)" : key.Secret ? "(set)" : value;
            yield return $"{key.Name} = {shown} [{SourceOf(key)}]";
        }
    }
}
