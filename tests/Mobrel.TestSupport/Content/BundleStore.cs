using Mobrel.DevServices;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Module.Bridge;

namespace Mobrel.TestSupport.Content;

/// <summary>
/// The dev services on a free loopback port, serving a temporary content folder: each bundle under the key it is
/// asked for (the store adds the "-Android" suffix the downloader asks with), plus any raw files given. Disposing
/// stops the services and deletes the folder.
/// </summary>
public sealed class BundleStore : IAsyncDisposable
{
    private readonly string folder;

    private BundleStore(string folder, DevServicesHost host)
    {
        this.folder = folder;
        Host = host;
    }

    public DevServicesHost Host { get; }

    /// <summary>The content store's base address, ending in '/'.</summary>
    public string Url => Host.ContentStoreUrl;

    /// <summary>
    /// Writes <paramref name="bundles"/> (key → file bytes, for the Android platform) and starts the services; the
    /// stores send <paramref name="cacheControl"/> as each file's Cache-Control (null: their default).
    /// </summary>
    public static async Task<BundleStore> StartAsync(IEnumerable<KeyValuePair<string, byte[]>> bundles, string? cacheControl = null)
    {
        var folder = Directory.CreateTempSubdirectory("mobrel-store-").FullName;
        try
        {
            var dir = Directory.CreateDirectory(Path.Combine(folder, ContentLayout.BundlesFolder)).FullName;
            foreach (var (key, bytes) in bundles) File.WriteAllBytes(Path.Combine(dir, ContentLayout.BundleName(key)), bytes);
            var options = new DevServicesOptions { Port = 0, ContentRoot = folder };
            if (cacheControl is not null) options = new DevServicesOptions { Port = 0, ContentRoot = folder, StoreCacheControl = cacheControl };
            var host = await DevServicesHost.StartAsync(options);
            return new BundleStore(folder, host);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    /// <summary>The folder the store serves (its bundles are in "bundles/").</summary>
    public string Folder => folder;

    /// <summary>Gives an engine the store's address as its deployment setting.</summary>
    public void Configure(GameEngine engine) => engine.SetService(new DeploymentSettings { ContentStoreUrl = Url });

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }
}
