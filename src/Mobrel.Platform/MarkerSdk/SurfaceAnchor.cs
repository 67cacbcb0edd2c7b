using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Platform.Device;

namespace Mobrel.Platform.MarkerSdk;

/// <summary>
/// An anchor of the marker AR SDK: an object fixed to a point of the floor, carrying the placed content as its
/// children. Unconfigured it reports no pose; once content is positioned on it, it follows the device's tracking —
/// tracked while in view, extended-tracked out of view, limited while the device is — and raises
/// <see cref="Found"/> on becoming tracked or extended-tracked and <see cref="Lost"/> on leaving those.
/// </summary>
public sealed class SurfaceAnchor : Behaviour
{
    private DeviceWorld? world;

    /// <summary>Whether the anchor is fixed to a point (content has been positioned on it).</summary>
    public bool IsConfigured { get; private set; }

    public TargetStatus Status { get; private set; } = TargetStatus.NotObserved;

    public event Action<TargetStatus>? StatusChanged;

    public event Action? Found;

    public event Action? Lost;

    internal DeviceWorld World => world ??= DevicePlatform.Of(Engine);

    /// <summary>Fixes the anchor at a pose (the content positioning does this after a tap).</summary>
    public void Configure(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        IsConfigured = true;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        Refresh();
    }

    /// <summary>Releases the anchor: it reports no pose until content is positioned on it again.</summary>
    public void Unconfigure()
    {
        IsConfigured = false;
        Refresh();
    }

    protected override void OnCreate() => world = DevicePlatform.Of(Engine);

    protected override void Update()
    {
        World.Tick();
        Refresh();
    }

    private void Refresh()
    {
        var next = Compute();
        if (next == Status) return;
        bool wasFound = IsFound(Status);
        Status = next;
        StatusChanged?.Invoke(next);
        bool found = IsFound(next);
        if (found && !wasFound) Found?.Invoke();
        else if (!found && wasFound) Lost?.Invoke();
    }

    private TargetStatus Compute()
    {
        if (!IsConfigured) return TargetStatus.NotObserved;
        var sdk = MarkerArCamera.Find(Engine);
        var device = sdk?.DevicePose.Status ?? TargetStatus.NotObserved;
        if (device.Status is MarkerSdk.Status.TRACKED or MarkerSdk.Status.EXTENDED_TRACKED)
            return new(World.View.InView(Transform.Position) ? MarkerSdk.Status.TRACKED : MarkerSdk.Status.EXTENDED_TRACKED, StatusInfo.NORMAL);
        if (device.Status == MarkerSdk.Status.LIMITED) return new(MarkerSdk.Status.LIMITED, device.StatusInfo);
        return new(MarkerSdk.Status.NO_POSE, StatusInfo.NOT_OBSERVED);
    }

    private static bool IsFound(TargetStatus s) => s.Status is MarkerSdk.Status.TRACKED or MarkerSdk.Status.EXTENDED_TRACKED;
}
