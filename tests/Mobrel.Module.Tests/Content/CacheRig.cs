using Microsoft.Extensions.Time.Testing;
using Mobrel.Engine.Web.Caching;
using Mobrel.TestSupport.Content;

namespace Mobrel.Module.Tests.Content;

/// <summary>
/// A content cache in a folder of its own, on a clock the test moves, shared by downloaders on fresh engines the
/// way one app's visits share it; and a store of our own dev services serving numbered test bundles.
/// </summary>
internal sealed class CacheRig : IAsyncDisposable
{
    public readonly FakeTimeProvider Clock = new(new DateTimeOffset(2026, 5, 1, 9, 0, 0, TimeSpan.Zero));
    public readonly string Folder = Directory.CreateTempSubdirectory("mobrel-cache-").FullName;
    public ContentCache Cache;
    public BundleStore Store = null!;

    private CacheRig(long maxBytes) => Cache = new ContentCache(Path.Combine(Folder, "cache"), maxBytes, Clock);

    public static async Task<CacheRig> StartAsync(string? cacheControl = null, long maxBytes = ContentCache.DefaultMaxBytes, params string[] keys)
    {
        var rig = new CacheRig(maxBytes);
        var names = keys.Length > 0 ? keys : [ContentStore.Model];
        rig.Store = await BundleStore.StartAsync(names.ToDictionary(k => k, k => TestModels.Bundle(k)), cacheControl);
        return rig;
    }

    /// <summary>Requests to the content store so far.</summary>
    public int StoreRequests => Store.Host.Faults.RequestsTo(Mobrel.DevServices.DevServicesHost.ContentPath);

    /// <summary>A downloader on a new engine (a new visit) that uses the shared cache, its log read by the test.</summary>
    public ContentRig Visit(string? storeUrl = null)
    {
        var rig = new ContentRig(storeUrl ?? Store.Url);
        rig.Engine.SetService(Cache);
        return rig;
    }

    /// <summary>Fetches <paramref name="key"/> on a new visit and steps until it arrives or fails.</summary>
    public ContentRig Open(string key = ContentStore.Model, string? storeUrl = null)
    {
        var rig = Visit(storeUrl);
        rig.Fetch(key);
        rig.Until(() => rig.Arrived.Count + rig.Failures > 0);
        return rig;
    }

    public string Address(string key) => Store.Url + key + "-Android";

    public async ValueTask DisposeAsync()
    {
        await Store.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}
