namespace Mobrel.Desktop.Settings;

/// <summary>One setting: its name in the settings files, its environment variable and its command-line option.</summary>
public sealed record SettingKey(string Name, string Environment, string Option, SettingKind Kind, bool Secret = false);
