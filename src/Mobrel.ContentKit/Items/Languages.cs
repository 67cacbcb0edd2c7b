namespace Mobrel.ContentKit.Items;

/// <summary>The languages every AR item is labelled in, in material slot order.</summary>
public static class Languages
{
    public static readonly IReadOnlyList<string> Codes = ["en", "fr", "es", "ar"];

    /// <summary>Material name of a label language: it contains the code, as the language switch looks for.</summary>
    public static string MaterialName(string code) => "label_" + code;
}
