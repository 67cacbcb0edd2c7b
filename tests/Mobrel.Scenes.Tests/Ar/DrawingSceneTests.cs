/*
 * Opens the "ARDrawing" scene in a headless ArSceneRig and checks how the ARColorMapping session,
 * the page tracker, the hint card, the Play button, the loading ring and the failure card act
 * together. Tests drive the scene by posting host messages, setting device faults, playing
 * scenarios or writing the mapping's fields directly, then step frames so that the scene's
 * components react before anything is asserted. Deployment settings, screen size and language are
 * set before the scene opens. Only the download test needs a server, a loopback one whose answer
 * it holds back.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Colouring;
using Mobrel.Platform;
using Mobrel.Platform.SessionFramework;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.Entry;
using Mobrel.TestSupport.Waiting;
using Mobrel.TestSupport.Web;

namespace Mobrel.Scenes.Tests.Ar;

/// <summary>"ARDrawing" as the host opens it: the colouring session wired to the page tracker, and its controls.</summary>
public sealed class DrawingSceneTests
{
    [Fact]
    public void TheSceneWiresTheColouringSessionToThePageTrackerAndTheStore()
    {
        var rig = new ArSceneRig();
        // Set before Open, because the scene hands this address to the mapping as it is built; the
        // bundle address is then the store address, the page name and "-Android".
        rig.Engine.SetService(new DeploymentSettings { ColoringStoreUrl = "https://colouring.example/store/" });
        rig.Open(SceneNames.ARDrawing);
        var e = rig.Engine;

        var mapping = e.Find(HostObjects.ARColorMapping)!.GetComponent<ARColorMapping>()!;
        var images = e.Find(SessionArScene.RigName)!.GetComponent<ArTrackedImageManager>()!;
        Assert.Same(images, mapping.imageManager);
        Assert.Equal("https://colouring.example/store/", mapping.serverURL);
        Assert.Equal("https://colouring.example/store/fishpage-Android", mapping.ConstructBundleURL("fishpage"));
        Assert.Equal((DrawingArScene.PageTextureSize, DrawingArScene.PageTextureSize), (mapping.realWidth, mapping.realHeight));
        Assert.Equal(DrawingArScene.DurationLabelName, mapping.timeText!.SceneObject.Name);
        Assert.NotNull(mapping.arSession);
        var manager = MobrelManager.Instance(e)!;
        // The material must be both flagged transparent and have zero alpha.
        Assert.True(manager.transparentMat!.Transparent);
        Assert.Equal(0f, manager.transparentMat.Color.A);
        // Only pages are looked for: no plane grid over the page on the table.
        Assert.False(e.Find(SessionArScene.RigName)!.GetComponent<ArPlaneManager>()!.Enabled);

        // The card a failed download shows: hidden until then, its "Try again" asks the session to fetch again.
        var card = mapping.failureMessage!;
        Assert.Equal(DrawingArScene.FailureCardName, card.Name);
        Assert.False(card.ActiveSelf);
        card.SetActive(true);
        // GetComponentInChildren is called after the card is activated, and a frame passes before
        // the press. Pressing must hide the card again.
        var retry = card.GetComponentInChildren<Button>()!;
        Assert.Equal(e.Strings.Get("common.tryAgain"), retry.GetComponentInChildren<Text>()!.Content);
        rig.Host.Step();
        retry.Press();
        Assert.False(card.ActiveSelf);

        // This takes the host's own route, by object and method name; the message has reached the
        // mapping after the next frame. One handler registration shows that starting a drawing
        // does not subscribe a second time.
        e.Host.Post(HostObjects.ARColorMapping, "StartDrawing", "fishpage");
        rig.Host.Step();
        Assert.Equal("fishpage", mapping.serverImgName);
        Assert.Equal(1, mapping.HandlerRegistrations);
    }

    [Fact]
    public void ADarkRoomIsSaidWithAPictureAndTheTextAndGoesWhenTheLightComesBack()
    {
        var rig = new ArSceneRig().Open(SceneNames.ARDrawing);
        var e = rig.Engine;
        // The icon is reached through its parent's transform, so the same reference serves while
        // it is inactive.
        var icon = e.Find(DrawingArScene.HintName)!.Transform.Find("Icon")!.SceneObject;
        // Past the session's start, tracking the room.
        for (int i = 0; i < 240; i++) rig.Host.Step();
        Assert.False(icon.ActiveSelf);

        DevicePlatform.Of(e).SetFault(Mobrel.Platform.Device.DeviceFault.InsufficientLight, true);
        // The hint is expected to change only once a condition has lasted, so the test runs five
        // frames beyond SteadyFrames before looking. The way back gets 60 extra frames.
        for (int i = 0; i < ColouringGuide.SteadyFrames + 5; i++) rig.Host.Step();
        Assert.Contains(e.Strings.Get("colour.hint.dark"), rig.Texts());
        Assert.True(icon.ActiveSelf);
        Assert.NotNull(icon.GetComponent<Image>()!.Sprite);

        DevicePlatform.Of(e).SetFault(Mobrel.Platform.Device.DeviceFault.InsufficientLight, false);
        for (int i = 0; i < ColouringGuide.SteadyFrames + 60; i++) rig.Host.Step();
        Assert.DoesNotContain(e.Strings.Get("colour.hint.dark"), rig.Texts());
        Assert.False(icon.ActiveSelf);
    }

    /// <summary>
    /// Walks the whole enum, so a new CaptureQuality value fails here until it has a hint key
    /// present in all four languages, or is added to the values that need none.
    /// </summary>
    [Fact]
    public void EveryHintAboutThePictureHasItsTextInEachLanguage()
    {
        var rig = new ArSceneRig().Open(SceneNames.ARDrawing);
        var strings = rig.Engine.Strings;
        foreach (var q in Enum.GetValues<CaptureQuality>())
        {
            var key = ColouringGuide.HintKeyFor(q);
            // This reads as (key is null) == (q is Good or NoPage): those two must have no key,
            // and any other value must have one.
            Assert.True(key is null == q is CaptureQuality.Good or CaptureQuality.NoPage, $"{q}: {key}");
            if (key is null) continue;
            foreach (var language in new[] { "en", "fr", "es", "ar" }) Assert.Contains(key, strings.KeysOf(language));
        }
    }

    /// <summary>
    /// The mapping is put in its finished state by hand: 1/30 of a second is 33.33 ms, shown as
    /// "33.3ms". The label's content is still updated while hidden, and its visibility follows
    /// Hud.Shown one frame later, in both directions.
    /// </summary>
    [Fact]
    public void TheDurationIsNotOnTheChildsScreenUnlessTheHeadsUpLineIs()
    {
        var rig = new ArSceneRig().Open(SceneNames.ARDrawing);
        var e = rig.Engine;
        var mapping = e.Find(HostObjects.ARColorMapping)!.GetComponent<ARColorMapping>()!;
        mapping.isEnd = true;
        mapping.time = 1f / 30f;
        rig.Host.Step();
        // The text is there for the host and for tests, but not drawn.
        Assert.Equal("33.3ms", mapping.timeText!.Content);
        Assert.False(mapping.timeText.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain("33.3ms", rig.Texts());

        DevicePlatform.Of(e).Hud.Shown = true;
        rig.Host.Step();
        Assert.True(mapping.timeText.SceneObject.ActiveInHierarchy);
        DevicePlatform.Of(e).Hud.Shown = false;
        rig.Host.Step();
        Assert.False(mapping.timeText.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Walks the control through its states by setting the mapping's fields: no model, model
    /// present, model coloured, new capture started, model hidden. A frame is stepped after each
    /// change, because button and hint are refreshed from those fields.
    /// </summary>
    [Fact]
    public void ThePlayControlIsBigCarriesAnIconAndWaitsForTheModelWhileTheHintSaysWhatToDo()
    {
        var rig = new ArSceneRig().Open(SceneNames.ARDrawing);
        var e = rig.Engine;
        var play = e.Find(DrawingArScene.PlayButtonName)!;
        var button = play.GetComponent<Button>()!;
        // On the 540 by 960 screen the next check asks for at least 270 by 86.4 px.
        var rect = ((RectTransform)play.Transform).ScreenRect;
        // Big for a child's thumb: half the phone's width and about a tenth of its height.
        Assert.True(rect.Width >= e.Screen.Width * 0.5f && rect.Height >= e.Screen.Height * 0.09f, $"Play at {rect}");
        var icon = play.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        Assert.NotNull(icon.Sprite);
        Assert.Contains(e.Strings.Get(ColouringGuide.PlayKey), rig.Texts());
        rig.Host.Step();
        Assert.False(button.Interactable);
        Assert.Contains(e.Strings.Get(ColouringGuide.FindPageKey), rig.Texts());
        // The hint takes no touch but on its speaker: elsewhere the finger reaches the room through it.
        var hintCard = e.Find(DrawingArScene.HintName)!;
        var speakerPart = hintCard.Transform.Find(Mobrel.Scenes.Sound.SpeakerButton.Name)!;
        // Inactive graphics are checked too, so one that is shown later cannot start catching
        // touches. Graphics under the speaker are left out, since it has to be pressed.
        Assert.All(hintCard.GetComponentsInChildren<Graphic>(includeInactive: true).Where(g => !g.Transform.IsChildOf(speakerPart)), g => Assert.False(g.RaycastTarget, g.Name));

        // A model on the page: the control wakes up and the hint moves on.
        var mapping = e.Find(HostObjects.ARColorMapping)!.GetComponent<ARColorMapping>()!;
        // An empty object is enough to stand for the model here, as the button looks at whether
        // arContents is there and active.
        mapping.arContents = e.CreateObject("fishpage");
        rig.Host.Step();
        Assert.True(button.Interactable);
        Assert.Contains(e.Strings.Get(ColouringGuide.PressPlayKey), rig.Texts());
        // The colours on this model: the hint says so; another capture under way: back to the button.
        mapping.drawObj = e.CreateObject("FishModel", mapping.arContents.Transform);
        rig.Host.Step();
        Assert.Contains(e.Strings.Get(ColouringGuide.DoneKey), rig.Texts());
        mapping.isStart = true;
        rig.Host.Step();
        Assert.Contains(e.Strings.Get(ColouringGuide.PressPlayKey), rig.Texts());
        // The field still points to the object; hiding it alone must disable Play.
        mapping.arContents.SetActive(false);
        rig.Host.Step();
        Assert.False(button.Interactable);
    }

    [Fact]
    public void WhileThePagesModelDownloadsOnlyTheRingShowsAndTheHintComesBackAfter()
    {
        // The gate keeps the download pending for as long as the test needs to look at the ring.
        // With RunContinuationsAsynchronously the server's handler does not resume inline on the
        // test's thread when the gate opens.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var store = new LoopbackServer(async ctx =>
        {
            await gate.Task;
            await LoopbackServer.Status(ctx, 404);
        });
        var rig = new ArSceneRig();
        rig.Engine.SetService(new DeploymentSettings { ColoringStoreUrl = store.Url("coloring/") });
        rig.Open(SceneNames.ARDrawing);
        var e = rig.Engine;
        var mapping = e.Find(HostObjects.ARColorMapping)!.GetComponent<ARColorMapping>()!;
        var hint = e.Find(DrawingArScene.HintName)!;
        var ring = e.FindObjectOfType<ShowWhileLoading>()!.target!;
        try
        {
            // The session must be started before the scenario points the camera down at the table,
            // where the fish page is found and its download begins.
            mapping.StartDrawing("fishpage");
            rig.Play("0 look -0.27 1.15 0.15 at -0.27 0.74 0.6\n100 end\n");
            Assert.True(mapping.Progress.IsActive, "the fish page's download did not start");
            rig.Host.Step();
            Assert.True(ring.ActiveSelf);
            Assert.False(hint.ActiveSelf, "the hint competes with the loading ring");
        }
        finally
        {
            // Released in a finally block so that a failed assertion does not leave the server's
            // handler waiting while the store is disposed.
            gate.TrySetResult();
        }
        // The reply comes over a real socket, so frames are stepped until the download is no
        // longer active; one more frame lets the ring and hint catch up.
        Poll.TryUntil(() => !mapping.Progress.IsActive, () => rig.Host.Step());
        rig.Host.Step();
        Assert.False(ring.ActiveSelf);
        // The store said no: its card and Try again alone, then the hint once the card goes.
        Assert.True(mapping.failureMessage!.ActiveSelf);
        Assert.False(hint.ActiveSelf, "the hint lies behind the failure card");
        mapping.failureMessage.SetActive(false);
        rig.Host.Step();
        Assert.True(hint.ActiveSelf);
    }

    // Held at the table, the phone sees the pages in the top half of its picture: the hint keeps off them, and
    // off the Play control, upright and on a wide screen.
    [Theory]
    [InlineData(540, 960, "en")]
    [InlineData(960, 540, "ar")]
    [InlineData(360, 640, "fr")]
    public void TheHintLeavesThePagesOnTheTableAndPlayFree(int width, int height, string language)
    {
        var rig = new ArSceneRig();
        rig.Engine.Screen.Width = width;
        rig.Engine.Screen.Height = height;
        rig.Engine.Strings.SetLanguage(language);
        rig.Open(SceneNames.ARDrawing);
        rig.Host.Step(2);
        var e = rig.Engine;
        var hint = ((RectTransform)e.Find(DrawingArScene.HintName)!.Transform).ScreenRect;
        var play = ((RectTransform)e.Find(DrawingArScene.PlayButtonName)!.Transform).ScreenRect;
        Assert.False(Overlap(hint, play), $"the hint {hint} lies over Play {play}");
        var camera = e.FindMainCamera<Camera>()!;
        int seen = 0;
        foreach (var page in rig.World.Pages)
        {
            // Half the longer side is used both ways, so the square holds the page whether it lies
            // upright or turned by 90 degrees. A page of 0.21 by 0.297 gives 0.1485.
            float half = MathF.Max(page.Size.X, page.Size.Y) / 2;
            foreach (var corner in new[] { new Vector3(-half, 0, -half), new Vector3(half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half) })
            {
                var p = camera.WorldToScreenPoint(page.Center + corner);
                // A Z of zero or less means the corner is not in front of the camera, where its X
                // and Y mean nothing; corners off the screen cannot be covered either.
                if (p.Z <= 0 || p.X < 0 || p.X > width || p.Y < 0 || p.Y > height) continue;
                seen++;
                Assert.False(p.X > hint.X && p.X < hint.XMax && p.Y > hint.Y && p.Y < hint.YMax, $"the hint {hint} covers {page.Name} at {p}");
            }
        }
        // Without this the test would pass when every corner was skipped.
        Assert.True(seen > 0, "no page in view");
    }

    /// <summary>
    /// Strict comparisons, so a hint that just touches Play's edge passes.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
