/*
 * Answers the bridge's by-name call for the package manager with the instance given at
 * construction; any other name or argument count falls through to the base class, which throws.
 */
namespace Mobrel.Platform.Android;

/// <summary>The app's current activity; answers <c>getPackageManager()</c>.</summary>
public sealed class AndroidActivity : AndroidObject
{
    private readonly AndroidPackageManager packageManager;

    internal AndroidActivity(AndroidPackageManager packageManager) : base("android.app.Activity") =>
        this.packageManager = packageManager;

    protected override AndroidObject? Invoke(string methodName, object?[] args) =>
        methodName == "getPackageManager" && args.Length == 0 ? packageManager : base.Invoke(methodName, args);
}
