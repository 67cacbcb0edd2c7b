namespace Mobrel.ContentKit.Bundles;

/// <summary>
/// The rule for archive entry names, at least as strict as the bundle reader's (no empty, rooted or drive names, no
/// backslash, colon or control character, no empty, "." or ".." step). The writer checks it, so a bundle we build
/// can never be refused for a name.
/// </summary>
public static class BundleEntryName
{
    public static bool IsValid(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.StartsWith('/') || name.Contains(':'))
            return false;
        foreach (var ch in name)
        {
            if (char.IsControl(ch))
                return false;
        }
        foreach (var step in name.Split('/'))
        {
            if (step.Length == 0 || step == "." || step == "..")
                return false;
        }
        return true;
    }
}
