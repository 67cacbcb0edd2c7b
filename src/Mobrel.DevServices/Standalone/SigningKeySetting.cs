namespace Mobrel.DevServices.Standalone;

/// <summary>The signing key setting of the standalone program.</summary>
internal static class SigningKeySetting
{
    public const string Name = "MOBREL_QUIZ_SIGNING_KEY";

    /// <summary>
    /// The key from the setting's base64 <paramref name="value"/>; null with no error when unset (a fresh key is
    /// then made); null with an error when set but unusable, since silently signing with another key would make
    /// every token from elsewhere fail for no visible reason.
    /// </summary>
    public static byte[]? Read(string? value, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(value))
            return null;
        try
        {
            var key = Convert.FromBase64String(value.Trim());
            if (key.Length > 0)
                return key;
        }
        catch (FormatException)
        {
        }
        error = $"{Name} is set but is not a non-empty base64 value.";
        return null;
    }
}
