using Mobrel.Engine.Core;
using Mobrel.Engine.Routines;

namespace Mobrel.Module.Content;

/// <summary>
/// The downloader of content scenes: fetches the bundle of a content key from the content store and places its
/// model under a parent. Several downloads may run at once; each calls back only when it succeeds.
/// </summary>
public sealed class API : Behaviour
{
    /// <summary>The content store's base URL (a deployment setting), ending in "/".</summary>
    public string BundleFolder => BundleDownload.StoreUrl(Engine);

    /// <summary>Seconds a download may take before it is stopped and logged as a network error.</summary>
    public float downloadTimeoutSeconds = BundleDownload.DefaultTimeoutSeconds;

    /// <summary>Starts downloading <paramref name="assetName"/> on this component and returns at once.</summary>
    public void GetBundleObject(string assetName, Action<SceneObject> callback, Transform bundleParent) =>
        GetBundleObject(assetName, callback, bundleParent, null);

    /// <summary>As above; <paramref name="onFailed"/> is told when the download ends without a model.</summary>
    public void GetBundleObject(string assetName, Action<SceneObject> callback, Transform bundleParent, Action? onFailed) =>
        StartRoutine(GetDisplayBundleRoutine(assetName, callback, bundleParent, onFailed));

    /// <summary>As above; <paramref name="progress"/> follows the download for a loading ring.</summary>
    public void GetBundleObject(string assetName, Action<SceneObject> callback, Transform bundleParent, Action? onFailed, LoadProgress? progress) =>
        StartRoutine(GetDisplayBundleRoutine(assetName, callback, bundleParent, onFailed, progress));

    private IEnumerator<Wait?> GetDisplayBundleRoutine(string assetName, Action<SceneObject> callback, Transform bundleParent, Action? onFailed, LoadProgress? progress = null) =>
        BundleDownload.Routine(this, BundleFolder, assetName, callback, bundleParent, noCache: false, onFailed, downloadTimeoutSeconds, progress);
}
