using System.Numerics;

namespace Mobrel.Platform.Device;

/// <summary>How the simulated device is set up. The desktop app fills this from its settings; tests set it directly.</summary>
public sealed class DeviceSettings
{
    /// <summary>Package name under which the platform's AR services are installed.</summary>
    public string ArServicesPackageName { get; set; } = DefaultArServicesPackageName;

    public const string DefaultArServicesPackageName = "org.mobrel.arservices";

    /// <summary>Whether the AR services package is installed (the surface back end needs it).</summary>
    public bool ArServicesInstalled { get; set; } = true;

    /// <summary>Further packages the package manager reports as installed.</summary>
    public List<string> InstalledPackages { get; set; } = new() { "org.mobrel.app" };

    /// <summary>
    /// Whether ray casts report hits on detected planes extended without end. Off by default, as with the phone's AR
    /// services, which report hits inside a plane's polygon or bounds only: otherwise, once the table is found, every
    /// downward ray would meet the table's plane in mid-air before it reaches the floor.
    /// </summary>
    public bool InfinitePlaneHits { get; set; }

    /// <summary>The marker AR SDK reports that it runs in emulation inside the editor.</summary>
    public bool Emulation { get; set; }

    /// <summary>The device supports the marker SDK's anchors.</summary>
    public bool AnchorsSupported { get; set; } = true;

    /// <summary>The device supports the marker SDK's hit tests.</summary>
    public bool HitTestsSupported { get; set; } = true;

    /// <summary>Device-pose tracking is switched on in the marker SDK's configuration.</summary>
    public bool DeviceTrackingEnabled { get; set; } = true;

    /// <summary>Error code the marker SDK's initialisation reports (none: it succeeds).</summary>
    public MarkerSdk.MarkerInitError MarkerInitError { get; set; } = MarkerSdk.MarkerInitError.None;

    /// <summary>Seconds of "initialising" after tracking starts or is reset.</summary>
    public float InitialisingSeconds { get; set; } = 1f;

    /// <summary>
    /// Folder of the generated content (holding pages/&lt;page&gt;.png); null looks for a "content" folder beside the
    /// program or above it.
    /// </summary>
    public string? ContentFolder { get; set; }

    /// <summary>The colouring pages lying on the table, by image name (at most three).</summary>
    public List<string> PageNames { get; set; } = new() { "fishpage", "housepage" };

    /// <summary>Seconds a page may stay out of view before the image tracker drops it.</summary>
    public float ImageRemovalSeconds { get; set; } = 8f;

    /// <summary>Where the device starts: position, yaw and pitch in degrees (pitch > 0 looks down).</summary>
    public Vector3 StartPosition { get; set; } = new(0f, 1.4f, -1.6f);

    public float StartYaw { get; set; }

    public float StartPitch { get; set; } = 35f;

    /// <summary>Vertical field of view of the phone camera, portrait.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The keyboard and mouse move the device (off for scripted runs that must not be disturbed).</summary>
    public bool KeyboardControl { get; set; } = true;

    /// <summary>The heads-up line starts shown; off by default, as a child should see only the scene's own texts (H shows it).</summary>
    public bool ShowHud { get; set; }

    /// <summary>Build the furnished room as scene objects (off in tests that only need the trackers).</summary>
    public bool BuildRoom { get; set; } = true;
}
