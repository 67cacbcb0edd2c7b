namespace Mobrel.Desktop.Settings;

/// <summary>A setting's value and the layer it came from.</summary>
public readonly record struct SettingValue(string Value, SettingSource Source);
