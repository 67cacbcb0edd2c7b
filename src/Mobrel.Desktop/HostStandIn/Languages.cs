namespace Mobrel.Desktop.HostStandIn;

/// <summary>The languages the catalogue offers, with their names written in themselves.</summary>
public static class Languages
{
    public static readonly IReadOnlyList<(string Code, string Name)> All =
        [("en", "English"), ("fr", "Français"), ("es", "Español"), ("ar", "العربية")];

    public static bool IsKnown(string? code) => All.Any(l => l.Code == code);
}
