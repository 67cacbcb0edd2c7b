/*
 * Checks the on-screen status line that StatusMessage keeps for an engine: how long a fading
 * message lives, which message wins when two meet, and when a new overlay may appear. The tests
 * build a headless host with Host, send text through the static Display, step frames and read the
 * overlay that Instance returns. The overlay is built on demand from a template in the engine's
 * resources, so Host registers the template before it opens the scene. Once an overlay has been
 * destroyed, none is built until another scene has been loaded.
 */
using Mobrel.Engine.Core;
using Mobrel.Module.Placement.Ground;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Module.Tests.Placement.Ground;

[Collection(GroundStatics.Name)]
public sealed class StatusMessageTests
{
    /// <summary>
    /// With resource false nothing is registered under ResourcePath, which leaves no template to
    /// build an overlay from. The factory uses this host's own engine, so two hosts do not share a
    /// template.
    /// </summary>
    private static HeadlessHost Host(bool resource = true, string scene = "Status Test")
    {
        var host = new HeadlessHost();
        if (resource) host.Engine.Resources.RegisterLazy(StatusMessage.ResourcePath, () => GroundRig.OverlayTemplate(host.Engine));
        host.Open(scene, ctx => ctx.Create("Something"));
        return host;
    }

    [Fact]
    public void AFadingMessageStaysASecondThenFadesInElevenTenthsAndClears()
    {
        Assert.Equal([1.0f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0.0f], StatusMessage.FadeSteps());

        var host = Host();
        StatusMessage.Display(host.Engine, "Placed!", fadeOut: true);
        var overlay = StatusMessage.Instance(host.Engine)!;
        Assert.Equal("Placed!", overlay.Text);
        Assert.Equal(1f, overlay.Opacity);

        var seen = new List<float>();
        // The loop ends when the text is cleared, after roughly 72 frames: up to 62 at full
        // opacity, then ten falling steps. The bound of 120 only stops a message that never clears
        // from looping for ever.
        for (int i = 0; i < 120 && overlay.Text.Length > 0; i++)
        {
            host.Step();
            seen.Add(overlay.Opacity);
        }

        // A second of full opacity, then one step a frame, each shown once.
        int fullFrames = seen.TakeWhile(a => a == 1f).Count();
        Assert.InRange(fullFrames, 60, 62);
        // The last frame at full opacity is already the first fade step, 1.0, so the slice starts
        // one frame early to line up with all eleven values.
        var fade = seen.Skip(fullFrames - 1).ToList();
        Assert.Equal(StatusMessage.FadeSteps(), fade.Take(11));
        Assert.Equal("", overlay.Text);
        Assert.Equal(0f, overlay.Opacity);
    }

    [Fact]
    public void AFadingMessageNeverReplacesOneOnScreenButASteadyOneDoes()
    {
        var host = Host();
        StatusMessage.Display(host.Engine, "Move slower", fadeOut: false);
        var overlay = StatusMessage.Instance(host.Engine)!;

        StatusMessage.Display(host.Engine, "Placed!", fadeOut: true);
        // Three seconds outlast a whole fading message, so one that had been accepted would have
        // changed or cleared the line by now.
        host.StepSeconds(3);
        Assert.Equal("Move slower", overlay.Text);
        Assert.Equal(1f, overlay.Opacity);

        // A steady message stops a fade under way.
        StatusMessage.Display(host.Engine, "", fadeOut: false);
        // The line had to be emptied first, or this message would be dropped like the one above.
        // Half a second later it is still in its second of full opacity.
        StatusMessage.Display(host.Engine, "Placed!", fadeOut: true);
        host.StepSeconds(0.5f);
        StatusMessage.Display(host.Engine, "Not enough light", fadeOut: false);
        // Two seconds run past the moment the old fade would have ended. Had it survived, it would
        // have cleared the new text.
        host.StepSeconds(2);
        Assert.Equal("Not enough light", overlay.Text);
        Assert.Equal(1f, overlay.Opacity);

        // An empty steady message hides the overlay.
        StatusMessage.Display(host.Engine, "", fadeOut: false);
        Assert.Equal(0f, overlay.Opacity);
        Assert.Same(overlay, StatusMessage.Instance(host.Engine));
    }

    [Fact]
    public void WithoutTheResourceThereIsNoOverlayAndNothingIsLogged()
    {
        var host = Host(resource: false);
        // Setting up the host may log entries of its own, so only growth from here on counts.
        int before = host.LogSink.Entries.Count;
        StatusMessage.Display(host.Engine, "Move slower", fadeOut: false);
        Assert.Null(StatusMessage.Instance(host.Engine));
        Assert.Equal(before, host.LogSink.Entries.Count);
    }

    [Fact]
    public void ADestroyedOverlayStaysGoneForItsSceneAndTheNextSceneMakesANewOne()
    {
        var host = Host(scene: "First Visit");
        // No Display comes first: asking for the instance is enough to build it, which gives the
        // null checks after the destruction their meaning.
        var first = StatusMessage.Instance(host.Engine)!;
        host.Engine.Destroy(first.SceneObject);
        host.Step();

        // Parts of the scene that still talk while it goes do not bring the overlay back.
        Assert.Null(StatusMessage.Instance(host.Engine));
        StatusMessage.Display(host.Engine, "Move slower", fadeOut: false);
        Assert.Null(StatusMessage.Instance(host.Engine));

        // A later visit has its status line again.
        host.Engine.Scenes.Catalog.Register("Second Visit", ctx => ctx.Create("Something"));
        host.Engine.Scenes.LoadScene("Second Visit");
        host.Step();
        StatusMessage.Display(host.Engine, "Move slower", fadeOut: false);
        var second = StatusMessage.Instance(host.Engine);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal("Move slower", second!.Text);
    }

    [Fact]
    public void TheSceneChangeThatDestroysTheOverlayStillLeavesTheNextSceneOne()
    {
        var host = Host(scene: "AR Scene");
        StatusMessage.Display(host.Engine, "Move slower", fadeOut: false);
        var first = StatusMessage.Instance(host.Engine)!;
        host.Engine.Scenes.Catalog.Register("Home", ctx => ctx.Create("Something"));
        host.Engine.Scenes.LoadScene("Home");
        host.Step();
        // Here the overlay goes with its scene and not through a call to Destroy on it, so the
        // next scene must not be barred from having one.
        Assert.True(first.IsDestroyed);

        // This scene has the same name as the first one, so a bar remembered by scene name would
        // show up here as a missing overlay.
        host.Engine.Scenes.LoadScene("AR Scene");
        host.Step();
        StatusMessage.Display(host.Engine, "Not enough light", fadeOut: false);
        Assert.Equal("Not enough light", StatusMessage.Instance(host.Engine)!.Text);
    }

    [Fact]
    public void EachEngineHasItsOwnOverlay()
    {
        // Both hosts open a scene of the same name in one process, so only the engine passed in
        // can tell their overlays apart.
        var a = Host();
        var b = Host();
        StatusMessage.Display(a.Engine, "A", fadeOut: false);
        StatusMessage.Display(b.Engine, "B", fadeOut: false);

        Assert.Same(a.Engine, StatusMessage.Instance(a.Engine)!.Engine);
        Assert.Equal("A", StatusMessage.Instance(a.Engine)!.Text);
        Assert.Equal("B", StatusMessage.Instance(b.Engine)!.Text);
    }
}
