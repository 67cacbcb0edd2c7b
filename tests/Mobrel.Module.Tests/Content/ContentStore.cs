using Mobrel.DevServices;
using Mobrel.Engine.Core;
using Mobrel.Module.Bridge;

namespace Mobrel.Module.Tests.Content;

/// <summary>
/// The dev services on a free loopback port, serving a content folder of test bundles: "testmodel", "CapitalKey" (a
/// key with capitals), "junk" (a file that is no bundle) and "textureonly" (a bundle without a model).
/// </summary>
public sealed class ContentStore : IAsyncLifetime
{
    public const string Model = "testmodel";
    public const string CapitalKey = "CapitalKey";
    public const string Junk = "junk";
    public const string TextureOnly = "textureonly";

    private readonly string folder = Directory.CreateTempSubdirectory("mobrel-store-").FullName;

    public DevServicesHost Host { get; private set; } = null!;

    public string Url => Host.ContentStoreUrl;

    public async Task InitializeAsync()
    {
        var bundles = Directory.CreateDirectory(Path.Combine(folder, "bundles")).FullName;
        File.WriteAllBytes(Path.Combine(bundles, Model + "-Android"), TestModels.Bundle(Model));
        File.WriteAllBytes(Path.Combine(bundles, CapitalKey + "-Android"), TestModels.Bundle(CapitalKey));
        File.WriteAllText(Path.Combine(bundles, Junk + "-Android"), "<html><body>Not a bundle at all</body></html>");
        File.WriteAllBytes(Path.Combine(bundles, TextureOnly + "-Android"), TestModels.TextureOnly());
        Host = await DevServicesHost.StartAsync(new DevServicesOptions { Port = 0, ContentRoot = folder });
    }

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Gives an engine the store's address as its deployment setting.</summary>
    public void Configure(GameEngine engine) => engine.SetService(new DeploymentSettings { ContentStoreUrl = Url });
}
