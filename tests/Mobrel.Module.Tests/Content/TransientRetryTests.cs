/*
 * Sets a fault on the store's content route, opens the card once, and judges the outcome by the
 * requests the store received, the models that arrived and the visit's log. The theory counts the
 * tries for each kind of fault, while the two facts pin the order of the log lines around a retry.
 * A fault has to be set before the visit opens, because the assertions read the visit's results as
 * soon as Open returns.
 */
using Mobrel.DevServices;
using Mobrel.DevServices.Faults;
using Mobrel.TestSupport.Web;

namespace Mobrel.Module.Tests.Content;

/// <summary>
/// A passing failure of the store (a 503, a dropped connection) is tried twice more before the child sees the card;
/// a refusal (4xx) is final at once.
/// </summary>
public sealed class TransientRetryTests
{
    /// <summary>
    /// A fault with Times is served that often and then gives way to the real reply: 502 twice
    /// fails requests 1 and 2, so request 3 brings the model. Without Times it never gives way, and
    /// the count stops at 3.
    /// </summary>
    public static TheoryData<string, RouteFault, int, bool> Faults => new()
    {
        // fault, requests the store sees, whether the model arrives
        { "503 once", new RouteFault { StatusCode = 503, Times = 1 }, 2, true },
        { "502 twice", new RouteFault { StatusCode = 502, Times = 2 }, 3, true },
        { "dropped once", new RouteFault { DropConnection = true, Times = 1 }, 2, true },
        { "504 every time", new RouteFault { StatusCode = 504 }, 3, false },
        { "404 once", new RouteFault { StatusCode = 404, Times = 1 }, 1, false },
        { "403 once", new RouteFault { StatusCode = 403, Times = 1 }, 1, false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Transient_failures_are_tried_again_and_refusals_are_not(string name, RouteFault fault, int requests, bool arrives)
    {
        await using var rig = await CacheRig.StartAsync();
        rig.Store.Host.Faults.Set(DevServicesHost.ContentPath, fault);

        var visit = rig.Open();

        Assert.True(arrives == (visit.Arrived.Count == 1), name);
        Assert.Equal(requests, rig.StoreRequests);
        var retried = visit.Log.Count(l => l.StartsWith("Tried " + rig.Address(ContentStore.Model) + " again after a passing failure (", StringComparison.Ordinal));
        // The first request is no retry, so 3 requests must leave 2 of these lines, and a refusal
        // none.
        Assert.Equal(requests - 1, retried);
        if (!arrives) Assert.Equal(1, visit.Failures);
    }

    [Fact]
    public async Task A_503_then_success_keeps_the_request_line_first_and_the_model_arrives()
    {
        await using var rig = await CacheRig.StartAsync();
        rig.Store.Host.Faults.Set(DevServicesHost.ContentPath, new RouteFault { StatusCode = 503, Times = 1 });

        var visit = rig.Open();

        // Scene lines are dropped so that the entry right after the request line can be checked by
        // index.
        var log = visit.Log.Where(l => !l.StartsWith("Scene", StringComparison.Ordinal)).ToList();
        int requesting = log.IndexOf("Requesting bundle at " + rig.Address(ContentStore.Model));
        // IndexOf gives -1 for a missing line, and the next check would then read entry 0.
        Assert.True(requesting >= 0);
        Assert.Equal($"Tried {rig.Address(ContentStore.Model)} again after a passing failure (HTTP/1.1 503 Service Unavailable).", log[requesting + 1]);
        Assert.Single(visit.Arrived);
    }

    [Fact]
    public async Task With_no_store_at_all_the_network_error_line_follows_the_request_and_the_retries_are_told_after()
    {
        // Declared first and so disposed last, which keeps the port refusing for the whole visit.
        using var refusing = new RefusingPort();
        await using var rig = await CacheRig.StartAsync();
        var url = $"http://127.0.0.1:{refusing.Port}/content/";

        var visit = rig.Open(storeUrl: url);

        var log = visit.Log.Where(l => !l.StartsWith("Scene", StringComparison.Ordinal)).ToList();
        int requesting = log.IndexOf("Requesting bundle at " + url + ContentStore.Model + "-Android");
        Assert.Equal("Network error", log[requesting + 1]);
        Assert.Equal(2, log.Count(l => l.StartsWith("Tried " + url, StringComparison.Ordinal)));
        Assert.Equal(1, visit.Failures);
    }
}
