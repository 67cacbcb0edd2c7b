using System.Text;
using Mobrel.DevServices;
using Mobrel.Engine.Core;
using Mobrel.TestSupport.Content;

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

    private BundleStore store = null!;

    public DevServicesHost Host => store.Host;

    public string Url => store.Url;

    public async Task InitializeAsync()
    {
        store = await BundleStore.StartAsync(new Dictionary<string, byte[]>
        {
            [Model] = TestModels.Bundle(Model),
            [CapitalKey] = TestModels.Bundle(CapitalKey),
            [Junk] = Encoding.UTF8.GetBytes("<html><body>Not a bundle at all</body></html>"),
            [TextureOnly] = TestModels.TextureOnly(),
        });
    }

    public async Task DisposeAsync() => await store.DisposeAsync();

    /// <summary>Gives an engine the store's address as its deployment setting.</summary>
    public void Configure(GameEngine engine) => store.Configure(engine);
}
