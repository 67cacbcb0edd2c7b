using Mobrel.Engine.Core;
using Mobrel.Engine.Routines;

namespace Mobrel.Module.Content;

/// <summary>
/// A self-starting downloader for a fixed item: when its object starts it loads the butterfly's life cycle under
/// <see cref="bundleParent"/> and shows it. Its requests ask caches along the way not to answer from a stored copy.
/// </summary>
public sealed class apiVR : Behaviour
{
    /// <summary>The content key loaded when the object starts.</summary>
    public const string StartKey = "butterflylifecycle8";

    /// <summary>Where the model is placed.</summary>
    public Transform? bundleParent;

    /// <summary>The content store's base URL (a deployment setting), ending in "/".</summary>
    public string BundleFolder => BundleDownload.StoreUrl(Engine);

    /// <summary>Seconds a download may take before it is stopped and logged as a network error.</summary>
    public float downloadTimeoutSeconds = BundleDownload.DefaultTimeoutSeconds;

    protected override void Start() => LoadModel(StartKey);

    /// <summary>Host receiver: loads the bundle of <paramref name="assetNameToLoad"/> under its parent and shows it.</summary>
    public void LoadModel(string assetNameToLoad) => GetBundleObject(assetNameToLoad ?? "", OnAssetBundleLoaded, bundleParent ?? Transform);

    public void GetBundleObject(string assetName, Action<SceneObject> callback, Transform parent) =>
        StartRoutine(GetDisplayBundleRoutine(assetName, callback, parent));

    private IEnumerator<Wait?> GetDisplayBundleRoutine(string assetName, Action<SceneObject> callback, Transform parent) =>
        BundleDownload.Routine(this, BundleFolder, assetName, callback, parent, noCache: true, onFailed: null, downloadTimeoutSeconds);

    private void OnAssetBundleLoaded(SceneObject loadedObject) => loadedObject.SetActive(true);
}
