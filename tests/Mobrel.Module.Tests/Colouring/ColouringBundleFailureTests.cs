/*
 * Points the colouring session at a local server that answers badly and checks what reaches the
 * error log, the failure card and the placed model. A HostileStore answers requests with the
 * delegate a test hands it; the rig starts with the shared store's address, so serverURL is
 * replaced before StartDrawing. A short scenario then turns the camera to the fish page, and the
 * engine is stepped until the awaited effect shows. One test runs a table of failures, one goes
 * from a failure through a retry to a model, and one delivers a readable bundle whose model has
 * nothing to colour.
 */
using System.Net;
using Mobrel.Engine.Core;
using Mobrel.Module.Colouring;
using Mobrel.Module.Tests.Content;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>
/// A colouring store that misbehaves: every way the page's bundle can fail ends in one error line that keeps its
/// fixed words and then says why, the "Try again" card, and a session still watching for the page; a store that
/// never finishes is given up on after the download's time limit.
/// </summary>
[Collection(ColouringCollection.Name)]
public sealed class ColouringBundleFailureTests(ColouringStore store) : IClassFixture<ColouringStore>
{
    /// <summary>
    /// A row holds a name for assertion messages, the server's reply and the start of the expected
    /// error. "{url}" stands for the download-failed words plus the page's address; rows without it
    /// begin with another log constant, because there the bytes arrived and their content was
    /// refused. The cut-short row ends at " (", so it pins only that some reason follows.
    /// </summary>
    public static TheoryData<string, Func<HttpListenerContext, Task>, string> Failures => new()
    {
        {
            "a store sending a byte a second",
            ctx => HostileStore.Trickle(ctx, seconds: 30),
            "{url} (it did not arrive within 1 s, so the download was stopped)"
        },
        { "no such page", ctx => Status(ctx, 404), "{url} (HTTP/1.1 404 Not Found)" },
        {
            "a redirect loop",
            ctx =>
            {
                ctx.Response.StatusCode = 302;
                // The target is the path just requested, so following it leads straight back here
                // until the client stops.
                ctx.Response.RedirectLocation = ctx.Request.Url!.AbsolutePath;
                ctx.Response.Close();
                return Task.CompletedTask;
            },
            "{url} (Too many redirects (HTTP/1.1 302 Found))"
        },
        {
            "a reply far over the size limit",
            ctx =>
            {
                // Announces 2^40 bytes (1,099,511,627,776) but sends 16. The expected message
                // quotes the announced size, so the refusal has to rest on the header, not on
                // bytes counted.
                ctx.Response.ContentLength64 = 1L << 40;
                ctx.Response.OutputStream.Write(new byte[16]);
                ctx.Response.Abort();
                return Task.CompletedTask;
            },
            $"{{url}} (the reply of {1L << 40} bytes is larger than the allowed {Engine.Web.BundleDownloadHandler.MaxBodyBytes})"
        },
        {
            "a web page instead of a bundle",
            ctx => HostileStore.Send(ctx, "<!doctype html><html><body>Sign in to the Wi-Fi</body></html>"u8.ToArray()),
            ARColorMapping.NoBundleLog + " (the data is not a zip archive)"
        },
        {
            "a bundle cut short",
            ctx => HostileStore.Send(ctx, ColouringStore.Bundle("fishpage")[..400]),
            ARColorMapping.NoBundleLog + " ("
        },
        {
            "a bundle of another page",
            ctx => HostileStore.Send(ctx, ColouringStore.Bundle("housepage")),
            ARColorMapping.NoTemplateLog + " (no model named \"fishpage\"; the bundle holds \"housepage\", \"thumbnail\")"
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void EachFailureSaysWhyAfterItsFixedWordsAndShowsTheTryAgainCard(string what, Func<HttpListenerContext, Task> reply, string expected)
    {
        using var hostile = new HostileStore(reply);
        using var rig = new ColouringRig(store);
        var card = rig.Engine.CreateObject("LoadFailed");
        // Starts hidden, so finding it active later proves that the failure showed it.
        card.SetActive(false);
        rig.Mapping.failureMessage = card;
        rig.Mapping.serverURL = hostile.Url;
        // The "within 1 s" text in the trickle row depends on this value; that reply lasts 30
        // seconds, well past it.
        rig.Mapping.downloadTimeoutSeconds = 1f;

        rig.Mapping.StartDrawing("fishpage");
        rig.Play($"0 {ColouringRig.LookAtFish}\n100 end");
        Assert.True(Steps.Until(rig.Engine, () => rig.Errors.Any()), $"{what}: nothing was logged");

        rig.Engine.Step(Steps.Dt);
        var url = hostile.Url + "fishpage-Android";
        // For the 404 row this gives the fixed words, the address ending in "fishpage-Android",
        // then " (HTTP/1.1 404 Not Found)".
        var want = expected.Replace("{url}", ARColorMapping.DownloadFailedLog + url, StringComparison.Ordinal);
        Assert.True(rig.Errors.Any(l => l.StartsWith(want, StringComparison.Ordinal)), $"{what}: {string.Join(" | ", rig.Errors)}");
        Assert.True(card.ActiveSelf, what);
        Assert.Null(rig.Mapping.arContents);
    }

    [Fact]
    public void TryAgainFetchesThePageOnceMoreAndTheModelComesOnceTheStoreAnswers()
    {
        // Counted with Interlocked because requests may be answered off the test's thread.
        int asked = 0;
        var bundle = ColouringStore.Bundle("fishpage");
        // A 404 first: a passing failure (a 503) is tried again by the download itself and would never show the card.
        using var hostile = new HostileStore(ctx => Interlocked.Increment(ref asked) == 1 ? Status(ctx, 404) : HostileStore.Send(ctx, bundle));
        using var rig = new ColouringRig(store);
        var card = rig.Engine.CreateObject("LoadFailed");
        card.SetActive(false);
        rig.Mapping.failureMessage = card;
        rig.Mapping.serverURL = hostile.Url;

        rig.Mapping.StartDrawing("fishpage");
        rig.Play($"0 {ColouringRig.LookAtFish}\n100 end");
        Assert.True(Steps.Until(rig.Engine, () => card.ActiveSelf));

        rig.Mapping.RetryDownload();
        // Checked before any further engine step: the retry itself must hide the card, not the
        // later success.
        Assert.False(card.ActiveSelf);
        Assert.True(Steps.Until(rig.Engine, () => rig.Mapping.arContents is not null));
        // One failed request and one retry; a hidden extra attempt would make it three.
        Assert.Equal(2, asked);
        Assert.Same(rig.Mapping.arContents, rig.Mapping.imageToModelMap["fishpage"]);
        Assert.False(card.ActiveSelf);
    }

    [Fact]
    public void AModelWithNothingTaggedColoringIsReportedWhenItArrivesAndPlayTakesNoCapture()
    {
        var engine = new GameEngine();
        var root = engine.CreateTemplate("fishpage");
        // The child has a mesh but no tag, unlike "Paint" in the normal store's bundles.
        engine.CreateTemplate("Body", root.Transform).AddComponent<Engine.Rendering.MeshRenderer>().Mesh = Engine.Rendering.Primitives.Box();
        var untagged = new ContentKit.Bundles.BundleWriter().AddModel("fishpage", root).ToArray();
        using var hostile = new HostileStore(ctx => HostileStore.Send(ctx, untagged));
        using var rig = new ColouringRig(store);
        rig.Mapping.serverURL = hostile.Url;

        // Returns only once the model is in the map, so the missing tag is reported without
        // stopping the model from being placed.
        var model = rig.FishOnItsPage();
        var arrival = Assert.Single(rig.Errors);
        Assert.Contains("has no object tagged \"coloring\"", arrival);

        rig.Mapping.Play();
        rig.Engine.Step(Steps.Dt);

        Assert.Equal(2, rig.Errors.Count());
        Assert.EndsWith("the colours are not taken.", rig.Errors.Last());
        // Nothing was captured or rectified for a model that could not wear it.
        Assert.False(File.Exists(rig.TempFile));
        Assert.False(File.Exists(rig.ResultFile));
        Assert.Same(model, rig.Mapping.arContents);
    }

    /// <summary>
    /// Replies with a bare status and no body; closing the response sends it, so the returned task
    /// is already complete.
    /// </summary>
    private static Task Status(HttpListenerContext ctx, int status)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.Close();
        return Task.CompletedTask;
    }
}
