namespace Mobrel.Desktop.Settings;

/// <summary>Where a setting's value came from; later layers win.</summary>
public enum SettingSource
{
    Unset,
    AppSettings,
    UserSettings,
    Environment,
    CommandLine,
}
