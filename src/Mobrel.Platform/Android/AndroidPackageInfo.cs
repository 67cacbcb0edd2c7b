namespace Mobrel.Platform.Android;

/// <summary>What <c>getPackageInfo</c> returns for an installed package.</summary>
public sealed class AndroidPackageInfo : AndroidObject
{
    internal AndroidPackageInfo(string packageName, int flags) : base("android.content.pm.PackageInfo")
    {
        PackageName = packageName;
        Flags = flags;
    }

    public string PackageName { get; }

    /// <summary>The flags the query was made with.</summary>
    public int Flags { get; }

    public string VersionName => "1.0";
}
