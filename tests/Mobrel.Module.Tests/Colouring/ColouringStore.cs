using Mobrel.ContentKit.Bundles;
using Mobrel.DevServices;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>
/// The dev services on a free loopback port with a colouring store: "fishpage" and "housepage" bundles, each a
/// template named like the page whose child "Paint" is tagged "coloring" and wears the page on "_MainTex";
/// "Fishpage" is there too (a name differing only in case), and "brokenpage" is no bundle at all.
/// </summary>
public sealed class ColouringStore : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("mobrel-colouring-store-").FullName;

    public DevServicesHost Host { get; private set; } = null!;

    public string Url => Host.ColoringStoreUrl;

    public async Task InitializeAsync()
    {
        var coloring = Directory.CreateDirectory(Path.Combine(folder, "coloring")).FullName;
        foreach (var page in new[] { "fishpage", "housepage", "Fishpage" })
            File.WriteAllBytes(Path.Combine(coloring, page + "-Android"), Bundle(page));
        File.WriteAllText(Path.Combine(coloring, "brokenpage-Android"), "not a bundle");
        Host = await DevServicesHost.StartAsync(new DevServicesOptions { Port = 0, ContentRoot = folder });
    }

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A colouring bundle: the template first, a stray asset after it.</summary>
    public static byte[] Bundle(string page)
    {
        var engine = new GameEngine();
        var root = engine.CreateTemplate(page);
        var paint = engine.CreateTemplate("Paint", root.Transform);
        paint.Tag = "coloring";
        paint.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.05f, 0);
        paint.Transform.LocalScale = new System.Numerics.Vector3(0.1f, 0.1f, 0.1f);
        var printed = new Texture2D(8, 8);
        printed.Fill(Color.White);
        paint.AddComponent<MeshRenderer>().Mesh = Primitives.Box();
        paint.GetComponent<MeshRenderer>()!.Material = new Material(page + "_paint") { MainTexture = printed };
        var other = new Texture2D(2, 2);
        return new BundleWriter().AddModel(page, root).AddTexture("thumbnail", other).ToArray();
    }
}
