/*
 * Tests how downloaded bundles are kept and reused between visits, by running real downloads
 * against a local store. Each test starts its own CacheRig, whose store, cache folder and
 * hand-moved clock are shared by the visits made in that test. Open puts that cache on a new
 * engine, fetches one bundle and steps until it arrives or fails, so two calls in a row stand for
 * two visits to the app. The tests then compare three views of the outcome: the visit's log, the
 * number of requests the store received, and what the cache lists or holds on disk.
 */
using Mobrel.DevServices;
using Mobrel.DevServices.Faults;
using Mobrel.Engine.Web.Caching;

namespace Mobrel.Module.Tests.Content;

/// <summary>
/// Bundles kept between visits over real HTTP with our own store: revalidated, used unasked while fresh, used
/// offline, never kept when the store says no-store, checked when read, and bounded in size.
/// </summary>
public sealed class ContentCacheTests
{
    /// <summary>
    /// The tail of a log line, after the address. Assert.Contains on a collection needs an equal
    /// element, so the logged sentence must match to the last character.
    /// </summary>
    private const string FromCache304 = "came from the cache (the store answered 304 Not Modified).";

    [Fact]
    public async Task A_bundle_is_downloaded_then_confirmed_with_a_304_then_shown_with_the_store_gone()
    {
        await using var rig = await CacheRig.StartAsync();
        var address = rig.Address(ContentStore.Model);

        var first = rig.Open();
        Assert.Single(first.Arrived);
        Assert.DoesNotContain(first.Log, l => l.Contains("came from the cache", StringComparison.Ordinal));
        Assert.Equal([address], rig.Cache.Urls);
        var entry = rig.Cache.Find(address)!;
        // These two validators are what a conditional request sends back, and a 304 can only
        // answer such a request.
        Assert.NotNull(entry.ETag);
        Assert.NotNull(entry.LastModified);

        var second = rig.Open();
        Assert.Single(second.Arrived);
        // Revalidation still costs a request: one for the download and one for the 304, which
        // carries no body.
        Assert.Equal(2, rig.StoreRequests);
        // The request line is the same as for a download; one line more says where the body came from.
        Assert.Contains("Requesting bundle at " + address, second.Log);
        Assert.Contains($"The bundle at {address} {FromCache304}", second.Log);

        // Only the host stops. The address stays the same, so the third visit looks up the same
        // cache entry.
        await rig.Store.Host.StopAsync();
        var third = rig.Open();
        Assert.Equal(ContentStore.Model, Assert.Single(third.Arrived).Name);
        Assert.Equal(0, third.Failures);
        Assert.Contains(third.Log, l => l.StartsWith("Offline (", StringComparison.Ordinal) && l.EndsWith($"the bundle at {address} came from the cache.", StringComparison.Ordinal));
        Assert.DoesNotContain("Network error", third.Log);
    }

    [Fact]
    public async Task Within_max_age_the_copy_is_used_with_no_request_and_after_it_the_store_is_asked_again()
    {
        await using var rig = await CacheRig.StartAsync(cacheControl: "max-age=600");
        var address = rig.Address(ContentStore.Model);

        rig.Open();
        Assert.Equal(1, rig.StoreRequests);

        // The clock moves only when told to, so both sides of the limit are exact: 599 s is inside
        // max-age=600, and the 2 s added below make 601 s, just past it.
        rig.Clock.Advance(TimeSpan.FromSeconds(599));
        var fresh = rig.Open();
        Assert.Single(fresh.Arrived);
        Assert.Equal(1, rig.StoreRequests);
        Assert.Contains($"The bundle at {address} came from the cache (still fresh: the store was not asked).", fresh.Log);

        rig.Clock.Advance(TimeSpan.FromSeconds(2));
        var stale = rig.Open();
        Assert.Single(stale.Arrived);
        Assert.Equal(2, rig.StoreRequests);
        Assert.Contains($"The bundle at {address} {FromCache304}", stale.Log);
    }

    [Fact]
    public async Task A_no_store_reply_leaves_nothing_in_the_cache()
    {
        await using var rig = await CacheRig.StartAsync(cacheControl: "no-store");

        Assert.Single(rig.Open().Arrived);
        Assert.Empty(rig.Cache.Urls);
        // Directory.GetFiles throws when the folder is missing, so a folder that was never created
        // counts as empty.
        Assert.Empty(Directory.Exists(rig.Cache.Folder) ? Directory.GetFiles(rig.Cache.Folder) : []);

        var again = rig.Open();
        Assert.Single(again.Arrived);
        Assert.Equal(2, rig.StoreRequests);
        Assert.DoesNotContain(again.Log, l => l.Contains("came from the cache", StringComparison.Ordinal));
    }

    public static TheoryData<string> Damage => new() { "flipped byte", "cut short", "body removed" };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_cache_file_is_removed_and_the_bundle_fetched_again_whole(string damage)
    {
        await using var rig = await CacheRig.StartAsync();
        var address = rig.Address(ContentStore.Model);
        rig.Open();
        var file = rig.Cache.BodyPath(address);
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "flipped byte":
                // Flipping one bit always changes the byte but keeps the file's length, so only a
                // check of the content can notice this damage.
                bytes[bytes.Length / 2] ^= 0x40;
                File.WriteAllBytes(file, bytes);
                break;
            case "cut short":
                File.WriteAllBytes(file, bytes[..^10]);
                break;
            default:
                // Reached by "body removed", and by any name added to Damage without a case of its
                // own.
                File.Delete(file);
                break;
        }

        var after = rig.Open();
        Assert.Single(after.Arrived);
        Assert.Contains($"The cached copy of {address} was damaged; it was removed and fetched again.", after.Log);
        Assert.DoesNotContain(after.Log, l => l.Contains("came from the cache", StringComparison.Ordinal));
        // Stored again, whole: the next visit is a 304 with a good copy.
        Assert.Equal(ContentCache.Hash(File.ReadAllBytes(file)), rig.Cache.Find(address)!.Sha256);
        Assert.Contains($"The bundle at {address} {FromCache304}", rig.Open().Log);
    }

    [Fact]
    public async Task The_size_bound_lets_the_least_recently_used_bundles_go_first()
    {
        string[] keys = ["bundle1", "bundle2", "bundle3", "bundle4"];
        // Relies on the four bundles being about equally long. With a size of 1000 the bound is
        // 3500: three take 3000 and fit, a fourth would make 4000.
        long size = TestModels.Bundle("bundle1").Length;
        // Room for three bundles of this size, not four.
        await using var rig = await CacheRig.StartAsync(maxBytes: size * 3 + size / 2, keys: keys);

        foreach (var key in keys[..3])
        {
            Assert.Single(rig.Open(key).Arrived);
            // Without this step the visits would share one timestamp and their order of use would
            // be undecided.
            rig.Clock.Advance(TimeSpan.FromSeconds(1));
        }
        Assert.Equal([rig.Address("bundle1"), rig.Address("bundle2"), rig.Address("bundle3")], rig.Cache.Urls);

        // Opening the oldest again makes it the newest; the fourth then pushes out the one used longest ago.
        Assert.Contains($"The bundle at {rig.Address("bundle1")} {FromCache304}", rig.Open("bundle1").Log);
        rig.Clock.Advance(TimeSpan.FromSeconds(1));
        rig.Open("bundle4");

        // The order matters here, least recently used first. Reopening bundle1 turned 1, 2, 3 into
        // 2, 3, 1; bundle4 then joined at the end and bundle2 dropped off the front.
        Assert.Equal([rig.Address("bundle3"), rig.Address("bundle1"), rig.Address("bundle4")], rig.Cache.Urls);
        Assert.True(rig.Cache.TotalBytes <= rig.Cache.MaxBytes);
        // The list alone could hide a leftover body, so the files on disk are counted too.
        Assert.Equal(3, Directory.GetFiles(rig.Cache.Folder, "*.body").Length);
        Assert.False(File.Exists(rig.Cache.BodyPath(rig.Address("bundle2"))));
    }

    [Fact]
    public async Task A_bound_of_zero_keeps_nothing_and_every_visit_downloads()
    {
        await using var rig = await CacheRig.StartAsync(maxBytes: 0);
        rig.Open();
        Assert.Single(rig.Open().Arrived);
        Assert.Empty(rig.Cache.Urls);
        Assert.Equal(2, rig.StoreRequests);
    }

    [Fact]
    public async Task A_reply_that_is_not_a_bundle_is_not_kept()
    {
        await using var rig = await CacheRig.StartAsync();
        // The name is the key plus "-Android", as in Address, so a fetch of "page" asks for this
        // text.
        File.WriteAllText(Path.Combine(rig.Store.Folder, "bundles", "page-Android"), "<html>Sign in to the hotel Wi-Fi</html>");

        var visit = rig.Open("page");
        Assert.Equal(1, visit.Failures);
        Assert.Empty(rig.Cache.Urls);
    }

    [Fact]
    public async Task Clearing_empties_the_folder()
    {
        await using var rig = await CacheRig.StartAsync();
        rig.Open();
        // Clear returns how many bundles it removed, here the single one just opened.
        Assert.Equal(1, rig.Cache.Clear());
        Assert.Empty(rig.Cache.Urls);
        Assert.Empty(Directory.GetFiles(rig.Cache.Folder));
        rig.Open();
        Assert.Equal(2, rig.StoreRequests);
        // A cache opened afresh on the same folder (the next run) finds what the last one kept.
        Assert.Equal(rig.Cache.Urls, new ContentCache(rig.Cache.Folder).Urls);
    }
}
