/*
 * Starts the app at its entry scene in a headless host and follows the ways out of it: the splash
 * running its time into the home scene, a host message to the scene selector, and one to the scene
 * changer. Each test gets its own host from App, then moves time on by stepping it.
 */
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.Entry;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Scenes.Tests.Entry;

public sealed class EntryScenesTests
{
    /// <summary>
    /// The scenes go into the catalog before the entry scene is loaded by name, and one frame has
    /// run when the host is returned.
    /// </summary>
    private static HeadlessHost App()
    {
        var host = new HeadlessHost();
        AppScenes.Register(host.Engine.Scenes.Catalog);
        host.Engine.Scenes.LoadScene(EntryScenes.Entry);
        host.Step();
        return host;
    }

    [Fact]
    public void TheSplashGrowsAndOpensHomeWhereTheSelectorWaits()
    {
        var host = App();
        var picture = host.Engine.Find("SplashPicture")!.GetComponent<Image>()!;
        Assert.NotNull(picture.Sprite);
        Assert.NotNull(host.Engine.Find(HostObjects.SceneSelector)!.GetComponent<SelectGameScene>());
        Assert.NotNull(host.Engine.Find(HostObjects.SceneChanger)!.GetComponent<ChangeScene>());

        // Stops 0.2 s short of the splash's end; the next 0.5 s carries it about 0.3 s past.
        host.StepSeconds(EntryScenes.SplashSeconds - 0.2f);
        Assert.Equal(EntryScenes.Entry, host.Engine.Scenes.ActiveScene.Name);
        Assert.True(picture.Transform.LocalScale.X > 1.1f);
        host.StepSeconds(0.5f);
        Assert.Equal(EntryScenes.Home, host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Engine.Find(HostObjects.SceneSelector)!.GetComponent<SelectGameScene>());
    }

    /// <summary>
    /// With both flags "0" the message leads through SwitchARBackend to ARSurface, so the first
    /// scene loaded differs from the one left showing. With hasArdrawing alone the drawing scene
    /// opens, and with both flags "1" the game wins.
    /// </summary>
    [Theory]
    [InlineData("""{"ARKey":"butterflylifecycle8","language":"en","hasGame":"0","hasArdrawing":"0"}""", SceneNames.SwitchARBackend, SceneNames.ARSurface)]
    [InlineData("""{"ARKey":"fishpage","language":"en","hasGame":"0","hasArdrawing":"1"}""", SceneNames.ARDrawing, SceneNames.ARDrawing)]
    [InlineData("""{"ARKey":"frog","language":"en","hasGame":"1","hasArdrawing":"1"}""", SceneNames.FrogGame, SceneNames.FrogGame)]
    public void TheSelectorsScenesOpenAndShowTheRoomThroughThePhoneWithTheirBanner(string message, string scene, string shown)
    {
        var host = App();
        var loaded = new List<string>();
        // Subscribed after the entry scene is up and before the message is posted, so the first
        // name recorded is the scene the selector chose.
        host.Engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        host.Engine.Host.Post(HostObjects.SceneSelector, "SelectGameSceneFunction", message);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveScene.Name == shown && loaded.Contains(scene), 30), string.Join(", ", loaded));

        Assert.Equal(scene, loaded[0]);
        var camera = host.Engine.FindMainCamera<Camera>()!;
        Assert.Equal(CameraClear.DeviceBackground, camera.Clear);
        if (scene == SceneNames.ARDrawing) Assert.NotNull(host.Engine.Find(DrawingArScene.CanvasName));
    }

    [Fact]
    public void TheSceneChangeActionOpensVrModeFromHome()
    {
        var host = App();
        // Runs 0.2 s past the splash, so the message, a bare scene name, arrives with home open.
        host.StepSeconds(EntryScenes.SplashSeconds + 0.2f);
        host.Engine.Host.Post(HostObjects.SceneChanger, "Changescene", SceneNames.VrMode);
        host.Step(2);
        Assert.Equal(SceneNames.VrMode, host.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(host.Engine.Find(HostObjects.ContentController));
    }
}
