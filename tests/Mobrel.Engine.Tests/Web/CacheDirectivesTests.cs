/*
 * Checks how response headers become a no-store flag and a lifetime in seconds, and how a cache
 * entry uses that lifetime up. One theory turns a header string into a dictionary and compares
 * both parsed values with its row. A separate fact carries the parsed age and lifetime into an
 * entry and probes it around the second it goes stale.
 */
using Mobrel.Engine.Web.Caching;

namespace Mobrel.Engine.Tests.Web;

/// <summary>How long a reply may be used unasked, read from its headers as a private cache reads them.</summary>
public sealed class CacheDirectivesTests
{
    /// <summary>
    /// A null lifetime and 0 differ: no usable header gives null, while a malformed max-age, a bad
    /// Expires or no-cache gives 0. Expires counts from Date, so 10:00 minus 09:00 is 3600.
    /// </summary>
    public static TheoryData<string, string?, bool, long?> Cases => new()
    {
        // headers ("Name: value" lines joined by "|"), expected: no-store, seconds fresh (null: revalidate every use)
        { "", null, false, null },
        { "Cache-Control: max-age=600", "600", false, 600 },
        { "Cache-Control: public, MAX-AGE=\"60\"", "60 quoted", false, 60 },
        { "Cache-Control: max-age=ten", "malformed", false, 0 },
        { "Cache-Control: no-cache, max-age=600", "no-cache wins", false, 0 },
        { "Cache-Control: no-store", "no-store", true, null },
        { "Expires: Fri, 01 May 2026 10:00:00 GMT|Date: Fri, 01 May 2026 09:00:00 GMT", "expires from date", false, 3600 },
        { "Expires: 0|Date: Fri, 01 May 2026 09:00:00 GMT", "bad expires", false, 0 },
        { "Cache-Control: max-age=60|Expires: Fri, 01 May 2027 10:00:00 GMT|Date: Fri, 01 May 2026 09:00:00 GMT", "max-age over expires", false, 60 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Directives_are_read_as_a_private_cache_reads_them(string headers, string? why, bool noStore, long? freshFor)
    {
        // Dropping empty pieces turns the "" row into an empty map; otherwise p[1] would be out of
        // range.
        var map = headers.Split('|', StringSplitOptions.RemoveEmptyEntries)
            .Select(h => h.Split(": ", 2))
            .ToDictionary(p => p[0], p => p[1], StringComparer.OrdinalIgnoreCase);
        var d = CacheDirectives.From(map);
        Assert.True(noStore == d.NoStore, why);
        Assert.Equal(freshFor, d.FreshFor);
    }

    [Fact]
    public void An_age_from_a_cache_on_the_way_counts_against_the_lifetime()
    {
        var fetched = new DateTimeOffset(2026, 5, 1, 9, 0, 0, TimeSpan.Zero);
        var d = CacheDirectives.From(new Dictionary<string, string> { ["Cache-Control"] = "max-age=100", ["Age"] = "90" });
        var entry = new CacheEntry { Url = "u", Sha256 = "", FetchedAt = fetched, AgeAtFetch = d.Age, FreshFor = d.FreshFor };
        // 90 of the 100 seconds are spent on arrival. After 9 more the age is 99, still fresh;
        // after 10 it is 100, already stale.
        Assert.True(entry.IsFresh(fetched.AddSeconds(9)));
        Assert.False(entry.IsFresh(fetched.AddSeconds(10)));
    }
}
