/*
 * Sets up the content store and the headless engine that the VR scene tests run on. VrModeStore
 * builds one small model in memory and serves it for as long as the test class lives, starting
 * before the first test and stopping after the last. Each test then makes its own VrModeRig from
 * the store's address, which opens the scene, and drives it by posting messages with Send and
 * stepping frames with Until.
 */
using Mobrel.ContentKit.Bundles;
using Mobrel.DevServices;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;
using Mobrel.Scenes.Entry;
using Mobrel.Scenes.VrMode;
using Mobrel.TestSupport.Content;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Scenes.Tests.VrMode;

/// <summary>
/// The dev services serving one test model ("kite": a body and a language plane), and a 540 × 960 headless engine
/// with the real "VrMode" scene open.
/// </summary>
public sealed class VrModeStore : IAsyncLifetime
{
    public const string Key = "kite";
    private BundleStore store = null!;

    public DevServicesHost Host => store.Host;

    public async Task InitializeAsync() => store = await BundleStore.StartAsync([new(Key, KiteBundle())]);

    public async Task DisposeAsync() => await store.DisposeAsync();

    internal static byte[] KiteBundle()
    {
        var e = new GameEngine();
        var root = e.CreateTemplate(Key);
        var body = e.CreateTemplate("Body", root.Transform);
        body.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.2f, 0);
        body.Transform.LocalScale = new System.Numerics.Vector3(0.3f, 0.4f, 0.1f);
        body.AddComponent<MeshRenderer>().Mesh = Primitives.Box();
        var plane = e.CreateTemplate("LabelPlane", root.Transform);
        var mesh = Primitives.Quad();
        // The four submeshes share the quad's triangles, so each of the four label materials below
        // has a submesh at its own index covering the whole plane.
        for (int i = 0; i < 4; i++) mesh.SetTriangles(Primitives.Quad().Triangles, i);
        var r = plane.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = [new Material("label_en"), new Material("label_fr"), new Material("label_es"), new Material("label_ar")];
        return new BundleWriter().AddModel(Key, root).ToArray();
    }
}

internal sealed class VrModeRig
{
    public readonly HeadlessHost Host = new();

    public VrModeRig(string storeUrl)
    {
        Host.Engine.Screen.Width = 540;
        Host.Engine.Screen.Height = 960;
        // The settings go in before the scene is loaded, so its components can find the store's
        // address as they start.
        Host.Engine.SetService(new DeploymentSettings { ContentStoreUrl = storeUrl });
        VrModeScene.Register(Host.Engine.Scenes.Catalog);
        Host.Engine.Scenes.LoadScene(SceneNames.VrMode);
        Host.Step();
    }

    public GameEngine Engine => Host.Engine;

    public ContentController Controller => Engine.Find(HostObjects.ContentController)!.GetComponent<ContentController>()!;

    public OrbitCamera Orbit => Engine.FindObjectOfType<OrbitCamera>()!;

    public SceneObject Spinner => Controller.spinnerLoading!;

    public SceneObject Failure => Controller.failureMessage!;

    /// <summary>
    /// Key and language are pasted into the JSON unescaped, so neither may hold a quote or a
    /// backslash.
    /// </summary>
    public void Send(string key, string language) =>
        Engine.Host.Post(HostObjects.ContentController, "startFunction", $$"""{"ARKey":"{{key}}","language":"{{language}}"}""");

    public void Until(Func<bool> condition) => Host.Until(condition);
}
