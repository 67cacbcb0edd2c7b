namespace Mobrel.Module.Bridge;

/// <summary>
/// The host's flags are texts: only the exact string "1" means set. "true", "0", an empty or missing value and any
/// other text mean not set, so a host that sends a boolean by mistake opens the plain AR path rather than a game.
/// </summary>
public static class HostFlag
{
    public const string Set = "1";

    public static bool IsSet(string? value) => string.Equals(value, Set, StringComparison.Ordinal);
}
