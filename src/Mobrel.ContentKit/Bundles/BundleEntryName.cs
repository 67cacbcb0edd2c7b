namespace Mobrel.ContentKit.Bundles;

/// <summary>
/// The rule the bundle reader applies to archive entry names. The writer checks it too, so a bundle we build can
/// never be refused for a name.
/// </summary>
public static class BundleEntryName
{
    public static bool IsValid(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.StartsWith('/') || name.Contains(':'))
            return false;
        foreach (var step in name.Split('/'))
        {
            if (step.Length == 0 || step == "." || step == "..")
                return false;
        }
        return true;
    }
}
