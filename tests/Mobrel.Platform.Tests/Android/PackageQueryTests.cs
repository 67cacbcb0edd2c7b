/*
 * Checks the simulated Android package lookup that tells whether the AR services are present.
 * Query makes the three calls of a real lookup, and an absent package shows up as an
 * AndroidException, not as a null result. Each test creates its own device, and its settings or a
 * fault decide whether the package is there.
 */
using Mobrel.Engine.Core;
using Mobrel.Platform.Android;
using Mobrel.Platform.Device;
using Mobrel.Platform.Tests.Support;

namespace Mobrel.Platform.Tests.Android;

public class PackageQueryTests
{
    // The query as the module makes it: the activity, its package manager, then getPackageInfo(name, 0).
    private static AndroidObject? Query(GameEngine engine, string package)
    {
        var activity = engine.GetService<AndroidRuntime>().CurrentActivity;
        var pm = activity.Call("getPackageManager");
        return pm!.Call("getPackageInfo", package, 0);
    }

    [Fact]
    public void The_AR_services_are_installed_by_default()
    {
        var (engine, _, _) = TestDevice.Create();
        var info = Assert.IsType<AndroidPackageInfo>(Query(engine, DeviceSettings.DefaultArServicesPackageName));
        Assert.Equal(DeviceSettings.DefaultArServicesPackageName, info.PackageName);
        Assert.Equal(0, info.Flags);
    }

    [Fact]
    public void An_absent_package_throws_the_name_not_found_exception()
    {
        var (engine, _, _) = TestDevice.Create(s => s.ArServicesInstalled = false);
        var ex = Assert.Throws<AndroidException>(() => Query(engine, DeviceSettings.DefaultArServicesPackageName));
        Assert.StartsWith(AndroidPackageManager.NameNotFoundException, ex.Message, StringComparison.Ordinal);
        // The query also fails for a name that is not the configured AR package.
        Assert.Throws<AndroidException>(() => Query(engine, "org.example.other"));
    }

    [Fact]
    public void Switching_the_AR_services_off_takes_effect_at_the_next_query()
    {
        // A package name of its own shows that the lookup follows the setting and not the default
        // name.
        var (engine, world, _) = TestDevice.Create(s => s.ArServicesPackageName = "org.example.ar");
        Assert.NotNull(Query(engine, "org.example.ar"));
        // The fault is switched on the running device, and the same engine answers differently at
        // once; clearing it brings the package back.
        world.SetFault(DeviceFault.ArServicesAbsent, true);
        Assert.Throws<AndroidException>(() => Query(engine, "org.example.ar"));
        world.SetFault(DeviceFault.ArServicesAbsent, false);
        Assert.NotNull(Query(engine, "org.example.ar"));
    }

    /// <summary>
    /// The first row has a known name but one argument too many, the second an unknown name; both
    /// end in the same error, so the arguments count in finding a method.
    /// </summary>
    [Theory]
    [InlineData("getPackageManager", new object[] { 1 })]
    [InlineData("getApplicationInfo", new object[0])]
    public void A_call_the_activity_does_not_have_throws(string method, object[] args)
    {
        var (engine, _, _) = TestDevice.Create();
        var activity = AndroidRuntime.Of(engine).CurrentActivity;
        var ex = Assert.Throws<AndroidException>(() => activity.Call(method, args));
        Assert.Contains("NoSuchMethodError", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_package_query_with_a_missing_name_throws()
    {
        var (engine, _, _) = TestDevice.Create();
        // Fetched outside the assertion, so only the query with the null name can supply the
        // expected exception.
        var pm = AndroidRuntime.Of(engine).CurrentActivity.Call("getPackageManager")!;
        Assert.Throws<AndroidException>(() => pm.Call("getPackageInfo", null, 0));
    }
}
