using Mobrel.Platform.Device;

namespace Mobrel.Platform.Android;

/// <summary>
/// The package manager: <c>getPackageInfo(name, flags)</c> returns the package's info when it is installed and
/// throws the "name not found" exception otherwise, as on a phone. What is installed comes from the device settings,
/// read at each call, so switching the AR services off takes effect at once.
/// </summary>
public sealed class AndroidPackageManager : AndroidObject
{
    public const string NameNotFoundException = "android.content.pm.PackageManager$NameNotFoundException";

    private readonly DeviceSettings settings;

    internal AndroidPackageManager(DeviceSettings settings) : base("android.content.pm.PackageManager") => this.settings = settings;

    /// <summary>Whether a package of this name is installed.</summary>
    public bool IsInstalled(string packageName) =>
        (settings.ArServicesInstalled && packageName == settings.ArServicesPackageName) || settings.InstalledPackages.Contains(packageName);

    protected override AndroidObject? Invoke(string methodName, object?[] args)
    {
        if (methodName != "getPackageInfo" || args.Length != 2) return base.Invoke(methodName, args);
        if (args[0] is not string name) throw new AndroidException("java.lang.NullPointerException: package name is null");
        if (args[1] is not int flags) throw new AndroidException("java.lang.IllegalArgumentException: flags must be an int");
        if (!IsInstalled(name)) throw new AndroidException(NameNotFoundException + ": " + name);
        return new AndroidPackageInfo(name, flags);
    }
}
