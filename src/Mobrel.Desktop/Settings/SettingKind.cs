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

    /// <summary>Yes or no: true/false (also yes/no, on/off, 1/0), kept as "true" or "false".</summary>
    Flag,

    /// <summary>A whole number from 0 to a million, written in digits.</summary>
    Count,

    /// <summary>A whole number (decimal digits, an optional minus sign), kept in its plain form.</summary>
    Integer,
}
