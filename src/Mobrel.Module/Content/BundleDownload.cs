using System.Collections;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Routines;
using Mobrel.Engine.Web;
using Mobrel.Engine.Web.Caching;
using Mobrel.Module.Bridge;

namespace Mobrel.Module.Content;

/// <summary>
/// The download routine the downloaders share: fetch the bundle of a key, instantiate its first asset (the model)
/// under the parent, free the bundle and hand the new object over. Each failure is logged with its own line and
/// ends the routine without the success callback; <paramref name="onFailed"/> (when given) hears of it.
/// </summary>
internal static class BundleDownload
{
    public const string RequestingPrefix = "Requesting bundle at ";
    public const string NetworkError = "Network error";
    public const string NotABundle = "Not a valid asset bundle";

    /// <summary>
    /// Seconds a bundle may take to arrive, from the request to its last byte. A store that stops answering, or sends
    /// a byte now and then, would otherwise keep the child in front of the spinner for ever; two minutes bring the
    /// largest bundle over a slow mobile line.
    /// </summary>
    public const float DefaultTimeoutSeconds = 120f;

    /// <summary>Main-thread time a frame may spend making a model's objects.</summary>
    public static readonly TimeSpan BuildBudget = TimeSpan.FromMilliseconds(1.5);

    /// <summary>Characters of a bundle address a log line shows.</summary>
    public const int AddressShown = 400;

    /// <summary>"Not a valid asset bundle: " and the reason, in the reader's words.</summary>
    public static string NotABundleLine(string? reason)
    {
        var why = RefusalReason(reason);
        return why.Length == 0 ? NotABundle : NotABundle + ": " + LogText.Outside(why, 300);
    }

    /// <summary>Why the reader refused a body, without its own "Not a content bundle: " and final stop ("" when it gave none).</summary>
    public static string RefusalReason(string? reason)
    {
        var why = (reason ?? "").Trim();
        const string readerPrefix = "Not a content bundle: ";
        if (why.StartsWith(readerPrefix, StringComparison.Ordinal)) why = why[readerPrefix.Length..];
        return why.TrimEnd('.');
    }

    /// <summary>"Network error: " and why, for a download stopped by its time limit.</summary>
    public static string TimedOutLine(float seconds) =>
        $"{NetworkError}: the bundle did not arrive within {seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s, so its download was stopped";

    /// <summary>The content store's base URL from the run's settings ("" when none is set).</summary>
    public static string StoreUrl(GameEngine engine) => engine.TryGetService<DeploymentSettings>()?.ContentStoreUrl ?? "";

    /// <summary>How often a transient failure (no answer, a reset, a time-out, 502, 503, 504) is tried again.</summary>
    public const int TransientRetries = 2;

    /// <summary>
    /// Opts a bundle request into the run's content cache (when the app set one) and into trying transient
    /// failures again: content and colouring bundles share both.
    /// </summary>
    public static void UseCacheAndRetries(GameEngine engine, WebRequest request)
    {
        request.Cache = engine.TryGetService<ContentCache>();
        request.TransientRetries = TransientRetries;
    }

    /// <summary>
    /// The lines that say how a completed bundle request got its body, beside its outcome: a damaged kept copy, and
    /// that the body came from the cache (and why). Written before the outcome's own line.
    /// </summary>
    public static void LogDelivery(GameEngine engine, WebRequest request, string shownAddress)
    {
        if (request.DamagedCopyRemoved)
            engine.Log.Warning($"The cached copy of {shownAddress} was damaged; it was removed and fetched again.");
        switch (request.Source)
        {
            case CacheSource.Fresh:
                engine.Log.Info($"The bundle at {shownAddress} came from the cache (still fresh: the store was not asked).");
                break;
            case CacheSource.Revalidated:
                engine.Log.Info($"The bundle at {shownAddress} came from the cache (the store answered 304 Not Modified).");
                break;
            case CacheSource.Offline:
                var why = request.RetriedFailures.Count > 0 ? LogText.Outside(request.RetriedFailures[^1]) : "the network failed";
                engine.Log.Warning($"Offline ({why}): the bundle at {shownAddress} came from the cache.");
                break;
        }
    }

    /// <summary>
    /// One line per passing failure that was tried again; written after the outcome's line, so that line still
    /// follows the request's.
    /// </summary>
    public static void LogRetries(GameEngine engine, WebRequest request, string shownAddress)
    {
        if (request.Source == CacheSource.Offline) return;
        foreach (var failure in request.RetriedFailures)
            engine.Log.Warning($"Tried {shownAddress} again after a passing failure ({LogText.Outside(failure)}).");
    }

    public static IEnumerator<Wait?> Routine(Behaviour owner, string baseUrl, string assetName, Action<SceneObject> callback,
        Transform bundleParent, bool noCache, Action? onFailed, float timeoutSeconds = DefaultTimeoutSeconds, LoadProgress? progress = null)
    {
        // Its own entry in the ring: another download of the same scene ending first does not take the ring away.
        int followed = progress?.Begin() ?? 0;
        try
        {
            using var steps = Steps(owner, baseUrl, assetName, callback, bundleParent, noCache, onFailed, timeoutSeconds, progress, followed);
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            progress?.End(followed);
        }
    }

    private static IEnumerator<Wait?> Steps(Behaviour owner, string baseUrl, string assetName, Action<SceneObject> callback,
        Transform bundleParent, bool noCache, Action? onFailed, float timeoutSeconds, LoadProgress? progress, int followed)
    {
        var engine = owner.Engine;
        var address = BundleAddress.For(baseUrl, assetName ?? "", engine.PlatformName);
        // The key is escaped into the address already; a long one is still cut for the log.
        var shown = LogText.Outside(address, AddressShown);
        engine.Log.Info(RequestingPrefix + shown);
        if (!Uri.TryCreate(address, UriKind.Absolute, out _))
        {
            engine.Log.Error($"No content store is configured (the bundle address {shown} is not a URL); nothing is downloaded.");
            onFailed?.Invoke();
            yield break;
        }

        // The reading and parsing to come allocate megabytes, on their worker and here: no collection may stop the
        // frames the model arrives in.
        engine.Collections.DownloadStarting();
        var request = WebRequest.GetContentBundle(address);
        if (noCache) request.SetRequestHeader("Cache-Control", "no-cache");
        request.TimeoutSeconds = timeoutSeconds;
        UseCacheAndRetries(engine, request);
        // Destroying the downloader aborts the transfer; its routine and callback go with it.
        request.Owner = owner;
        request.SendWebRequest(engine);
        progress?.Follow(followed, request);
        yield return Wait.For(request);
        progress?.BodyArrived(followed);
        LogDelivery(engine, request, shown);
        if (request.Result == WebRequestResult.Success) LogRetries(engine, request, shown);

        if (request.Result == WebRequestResult.ConnectionError)
        {
            engine.Log.Error(request.TimedOut ? TimedOutLine(timeoutSeconds) : NetworkError);
            LogRetries(engine, request, shown);
            request.Release();
            onFailed?.Invoke();
            yield break;
        }

        ContentBundle? bundle;
        try
        {
            bundle = BundleDownloadHandler.GetContent(request);
        }
        catch (WebRequestException ex)
        {
            engine.Log.Error(LogText.Outside(ex.Message));
            LogRetries(engine, request, shown);
            request.Release();
            onFailed?.Invoke();
            yield break;
        }
        // Why there is no bundle: a reply over the size limit (the transfer's error) or what the reader refused.
        var refusal = request.Result == WebRequestResult.Success ? request.DownloadHandler.Error : request.Error;
        request.Release();
        if (bundle is null)
        {
            engine.Log.Error(NotABundleLine(refusal));
            onFailed?.Invoke();
            yield break;
        }

        var names = bundle.GetAllAssetNames();
        SceneObject? template = null;
        if (names.Length > 0)
        {
            // The model's objects are made a slice a frame, and the copy in a frame of its own: a model arriving
            // never holds up one frame long enough for a child to see the picture stop.
            var load = bundle.BeginLoadAsset(names[0]);
            while (!load.Step(BuildBudget)) yield return Wait.NextFrame;
            template = load.Asset as SceneObject;
            if (template is not null) yield return Wait.NextFrame;
        }
        if (template is null)
        {
            engine.Log.Error(names.Length == 0
                ? $"The bundle at {shown} holds no asset; nothing is shown."
                : $"The first asset of the bundle at {shown} is not a model; nothing is shown.");
            bundle.Unload(true);
            onFailed?.Invoke();
            yield break;
        }
        if (!Component.Alive(bundleParent) || bundleParent.SceneObject.IsMarkedForDestroy)
        {
            engine.Log.Info($"The model of {shown} arrived after its place was gone; it is not shown.");
            bundle.Unload(true);
            onFailed?.Invoke();
            yield break;
        }

        var model = engine.Instantiate(template, bundleParent);
        bundle.Unload(false);
        callback(model);
    }
}
