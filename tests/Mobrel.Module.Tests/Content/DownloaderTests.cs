/*
 * Checks the downloader API, and its self-starting relative apiVR, against a loopback store: where
 * a model is placed, which address and headers are sent, and how each kind of failure is logged.
 * ContentRig.Fetch starts a download whose callbacks fill Arrived or raise Failures, and Until
 * steps frames while the real transfer runs. The store is shared by the tests of the class, so a
 * test that sets a fault on it clears it in a finally block.
 */
using Mobrel.DevServices.Faults;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Content;
using Mobrel.TestSupport.Web;

namespace Mobrel.Module.Tests.Content;

public sealed class DownloaderTests(ContentStore store) : IClassFixture<ContentStore>
{
    [Fact]
    public void AModelArrivesUnderTheParentWithTheTemplatesLocalTransform()
    {
        var rig = new ContentRig(store.Url);
        rig.Fetch(ContentStore.Model);
        rig.Until(() => rig.Arrived.Count > 0);

        var model = Assert.Single(rig.Arrived);
        Assert.Equal(ContentStore.Model, model.Name);
        Assert.Same(rig.Parent.Transform, model.Transform.Parent);
        Assert.Equal(TestModels.RootPosition, model.Transform.LocalPosition);
        Assert.Equal(TestModels.RootScale, model.Transform.LocalScale);
        // The dot product of two unit quaternions is 1 for the same rotation; the threshold allows
        // for rounding, which an exact comparison would not.
        Assert.True(System.Numerics.Quaternion.Dot(TestModels.RootRotation, model.Transform.LocalRotation) > 0.9999f);
        Assert.NotNull(model.Transform.Find("LabelPlane")!.SceneObject.GetComponent<MeshRenderer>());
        Assert.Equal(0, rig.Failures);
        // Comparing the whole list shows that the key was requested once, with "-Android" appended
        // to it.
        Assert.Equal(
            ["Requesting bundle at " + store.Url + ContentStore.Model + "-Android"],
            rig.Log.Where(l => l.StartsWith("Requesting", StringComparison.Ordinal)));
    }

    [Fact]
    public void ADownloadOfAPacedEngineHoldsCollectionsFromItsStart()
    {
        var rig = new ContentRig(store.Url);
        rig.Engine.Collections.Enabled = true;
        try
        {
            rig.Fetch(ContentStore.Model);
            // Begun in the frame the download starts, before its transfer and parsing allocate anything.
            Assert.Equal(1, rig.Engine.Collections.HoldsBegun);
            rig.Until(() => rig.Arrived.Count > 0);
            Assert.Single(rig.Arrived);
        }
        finally
        {
            // Ends the hold even when an assertion fails, so that it does not outlast the test.
            rig.Engine.Collections.EndHold();
        }
    }

    [Fact]
    public void AKeyWithCapitalsReachesTheStoreUnchanged()
    {
        var rig = new ContentRig(store.Url);
        rig.Fetch(ContentStore.CapitalKey);
        // Waits for either outcome, so a changed key fails at the assertion below instead of
        // running into the timeout.
        rig.Until(() => rig.Arrived.Count + rig.Failures > 0);

        // The store's file is named with the capitals: only the unchanged key finds it.
        Assert.Equal(ContentStore.CapitalKey, Assert.Single(rig.Arrived).Name);
        Assert.Contains("Requesting bundle at " + store.Url + "CapitalKey-Android", rig.Log);
    }

    [Fact]
    public void WithTheNetworkOffTheLogSaysNetworkErrorAndNothingArrives()
    {
        // Stays in scope for the whole test, so the port remains reserved while the download tries
        // to reach it.
        using var refusing = new RefusingPort();
        var offline = $"http://127.0.0.1:{refusing.Port}/content/";
        var rig = new ContentRig(offline);

        rig.Fetch(ContentStore.Model);
        rig.Until(() => rig.Failures > 0);

        var address = offline + ContentStore.Model + "-Android";
        var requesting = rig.Log.ToList().IndexOf("Requesting bundle at " + address);
        // IndexOf gives -1 for a missing line, and the search below would then quietly start at
        // the top of the log.
        Assert.True(requesting >= 0);
        // Lines beginning with "Scene" may fall between the request and its failure, so they are
        // passed over; the next line must be exactly the fixed words.
        Assert.Equal("Network error", rig.Log.Skip(requesting + 1).First(l => !l.StartsWith("Scene", StringComparison.Ordinal)));
        Assert.Empty(rig.Arrived);
        Assert.DoesNotContain("Not a valid asset bundle", rig.Log);
    }

    [Fact]
    public void AnUnknownKeyLogsTheHttpErrorTextNotAnInvalidBundle()
    {
        var rig = new ContentRig(store.Url);
        rig.Fetch("nosuchitem");
        rig.Until(() => rig.Failures > 0);

        Assert.Contains("HTTP/1.1 404 Not Found", rig.Log);
        // The log keeps three failures apart: no reply, a reply with an error status, and a body
        // that cannot be read. A 404 must show only its status line.
        Assert.DoesNotContain("Not a valid asset bundle", rig.Log);
        Assert.DoesNotContain("Network error", rig.Log);
        Assert.Empty(rig.Arrived);
    }

    [Fact]
    public void AServerErrorLogsItsStatusLine()
    {
        // The fault is tied to this one path. Left in place, it would make later tests that ask
        // for the same model fail, hence the clearing in the finally block.
        store.Host.Faults.Set("/content/" + ContentStore.Model + "-Android", new RouteFault { StatusCode = 503 });
        try
        {
            var rig = new ContentRig(store.Url);
            rig.Fetch(ContentStore.Model);
            rig.Until(() => rig.Failures > 0);

            Assert.Contains("HTTP/1.1 503 Service Unavailable", rig.Log);
            Assert.Empty(rig.Arrived);
        }
        finally
        {
            store.Host.Faults.ClearAll();
        }
    }

    [Theory]
    [InlineData(ContentStore.Junk)]
    public void ABodyThatIsNoBundleLogsNotAValidAssetBundle(string key)
    {
        var rig = new ContentRig(store.Url);
        rig.Fetch(key);
        rig.Until(() => rig.Failures > 0);

        // The line starts with the fixed words and goes on with the reader's reason.
        Assert.Contains("Not a valid asset bundle: the data is not a zip archive", rig.Log);
        Assert.Empty(rig.Arrived);
    }

    /// <summary>
    /// The bundle can be opened but holds only a texture, so the load fails after the download. The
    /// callback that must not run is the arrival one; the failure callback does run and ends the
    /// wait.
    /// </summary>
    [Fact]
    public void ABundleWithoutAModelEndsWithoutCallback()
    {
        var rig = new ContentRig(store.Url);
        rig.Fetch(ContentStore.TextureOnly);
        rig.Until(() => rig.Failures > 0);

        Assert.Contains(rig.Log, l => l.Contains("is not a model", StringComparison.Ordinal));
        Assert.Empty(rig.Arrived);
        Assert.Empty(rig.Parent.Transform.Children);
    }

    [Fact]
    public void DownloadsRunSideBySideAndEachCallsBackOnce()
    {
        var rig = new ContentRig(store.Url);
        rig.Fetch(ContentStore.Model);
        rig.Fetch(ContentStore.CapitalKey);
        rig.Fetch("nosuchitem");
        rig.Until(() => rig.Arrived.Count + rig.Failures >= 3);
        // The wait ends at three outcomes, two arrivals and one failure; the extra frames give a
        // repeated callback time to show up in the counts below.
        rig.Host.Step(5);

        // The transfers may finish in either order, so the names are sorted before they are
        // compared.
        Assert.Equal([ContentStore.CapitalKey, ContentStore.Model], rig.Arrived.Select(a => a.Name).Order());
        Assert.Equal(1, rig.Failures);
        Assert.Equal(2, rig.Parent.Transform.ChildCount);
    }

    [Fact]
    public void DestroyingTheDownloaderStopsTheDownloadAndItsCallback()
    {
        // The delay keeps the transfer pending long enough for the downloader to be destroyed in
        // the middle of it.
        store.Host.Faults.Set("/content/" + ContentStore.Model + "-Android", new RouteFault { DelayMs = 300 });
        try
        {
            var rig = new ContentRig(store.Url);
            // A second downloader asks for the same slow bundle at the same time and is left alone: once its model
            // is there, the store has answered, and the destroyed one's would be there too had it gone on.
            var control = new ContentRig(store.Url);
            rig.Fetch(ContentStore.Model);
            control.Fetch(ContentStore.Model);
            rig.Host.Step();
            // One pending transfer here is what gives meaning to the zero checked after the
            // destruction.
            Assert.Equal(1, Mobrel.Engine.Web.WebService.For(rig.Engine).PendingCount);

            rig.Engine.Destroy(rig.Api.SceneObject);
            // The downloader goes at the end of this frame; its transfer is stopped at the start of the next.
            rig.Host.Step(2);

            // The transfer was stopped, not left to finish for nobody.
            Assert.Equal(0, Mobrel.Engine.Web.WebService.For(rig.Engine).PendingCount);
            control.Until(() => control.Arrived.Count > 0);
            // The control's model shows that the store has answered; thirty more frames give a
            // stray callback time to run.
            rig.Host.Step(30);
            Assert.Empty(rig.Arrived);
            Assert.Equal(0, rig.Failures);
            Assert.Empty(rig.Parent.Transform.Children);
            // A transfer stopped on purpose must not be logged as if the connection had failed.
            Assert.DoesNotContain(BundleDownloadNetworkError, rig.Log);
        }
        finally
        {
            store.Host.Faults.ClearAll();
        }
    }

    private const string BundleDownloadNetworkError = "Network error";

    [Fact]
    public void OnlyTheSelfStartingDownloaderAsksForNoCache()
    {
        using var server = new HeaderRecorder();
        // apiVR sends its request without a call from the test. Waiting for it before Fetch keeps
        // the two requests apart.
        var rig = new ContentRig(server.Url, more: ctx => ctx.Create("VR").AddComponent<apiVR>());
        rig.Until(() => server.Requests.Count >= 1);
        rig.Fetch("plainkey");
        rig.Until(() => server.Requests.Count >= 2);

        // The server answers 404 to everything, which is enough here because only the requests are
        // examined. A null second value means that the header was absent.
        var requests = server.Requests.ToArray();
        Assert.Contains(("/store/butterflylifecycle8-Android", "no-cache"), requests);
        Assert.Contains(("/store/plainkey-Android", (string?)null), requests);
    }

    [Fact]
    public void TheSelfStartingDownloaderLoadsTheButterflyAndShowsIt()
    {
        var folderStore = store.Url;
        Mobrel.Engine.Core.SceneObject? parent = null;
        var rig = new ContentRig(folderStore, more: ctx =>
        {
            parent = ctx.Create("VR parent");
            var vr = ctx.Create("VR").AddComponent<apiVR>();
            // Set while the scene is being built, because the component starts its download by
            // itself.
            vr.bundleParent = parent.Transform;
        });
        // rig.Failures counts only downloads begun by Fetch, so the end of this one has to be read
        // from the log.
        rig.Until(() => rig.Log.Any(l => l.StartsWith("HTTP/1.1", StringComparison.Ordinal) || l.StartsWith("Not a valid asset bundle", StringComparison.Ordinal)));
        // The test store has no butterfly: the fixed key was asked for, and nothing was placed.
        Assert.Contains("Requesting bundle at " + store.Url + "butterflylifecycle8-Android", rig.Log);
        Assert.Empty(parent!.Transform.Children);

        // LoadModel is a host receiver too: a key the store has is placed under the parent and shown.
        rig.Engine.Host.Post("VR", "LoadModel", ContentStore.Model);
        // Arrived is filled only by Fetch as well, so the wait looks at the parent's children.
        rig.Until(() => parent.Transform.ChildCount > 0);
        var model = parent.Transform.GetChild(0).SceneObject;
        Assert.True(model.ActiveSelf);
    }
}
