using Mobrel.Desktop.Settings;
using Mobrel.Platform.Device;
using Mobrel.Platform.World;

namespace Mobrel.Desktop.App;

/// <summary>The simulated phone of one run, set up from the app's settings and its sample content.</summary>
public static class DeviceSetup
{
    /// <summary>
    /// The device settings for a run: the AR services and emulation from the settings layers, the colouring pages
    /// of the content folder lying on the table (the first ones that fit, else the device's own drawn pages).
    /// </summary>
    public static DeviceSettings From(DesktopSettings settings, string? contentFolder, IEnumerable<string> pageNames)
    {
        var device = new DeviceSettings
        {
            ArServicesPackageName = settings.PhoneArServicesPackageName,
            ArServicesInstalled = settings.ArServicesInstalled,
            Emulation = settings.Emulation,
            ShowHud = settings.ShowHud,
            ContentFolder = contentFolder is not null && Directory.Exists(contentFolder) ? contentFolder : null,
        };
        var pages = pageNames.Distinct(StringComparer.Ordinal).Take(RoomLayout.PageSpots.Count).ToList();
        if (pages.Count > 0) device.PageNames = pages;
        return device;
    }
}
