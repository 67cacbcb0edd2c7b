namespace Mobrel.Desktop.Settings;

/// <summary>What a setting's value must look like.</summary>
public enum SettingKind
{
    /// <summary>Any text.</summary>
    Text,

    /// <summary>An absolute http or https address.</summary>
    Url,

    /// <summary>A folder on this machine.</summary>
    Folder,
}
