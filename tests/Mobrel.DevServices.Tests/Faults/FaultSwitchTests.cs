/*
 * Exercises FaultSwitch in memory, without a host. A fault set on a path prefix is found for the
 * paths under it, the longest prefix deciding, until it is cleared. Each test uses a switch of its
 * own, and the last one works on it from eight tasks at once.
 */
using Mobrel.DevServices.Faults;

namespace Mobrel.DevServices.Tests.Faults;

public sealed class FaultSwitchTests
{
    private static readonly RouteFault Slow = new() { DelayMs = 10 };
    private static readonly RouteFault Broken = new() { StatusCode = 500 };

    /// <summary>
    /// A match must end at a segment border, so /content covers /content/frog-Android but not
    /// /contentx. Letter case and a trailing slash in the prefix make no difference, and "/" covers
    /// the quiz path too.
    /// </summary>
    [Theory]
    [InlineData("/content", "/content/frog-Android", true)]
    [InlineData("/content", "/content", true)]
    [InlineData("/content/", "/content/frog-Android", true)]
    [InlineData("/CONTENT", "/content/frog-Android", true)]
    [InlineData("/content", "/contentx/frog-Android", false)]
    [InlineData("/content", "/coloring/page1-Android", false)]
    [InlineData("/api/v1/answers", "/api/v1/questions/quizzes/q", false)]
    [InlineData("/", "/api/v1/questions/quizzes/q", true)]
    public void A_prefix_matches_whole_path_segments(string prefix, string path, bool matches)
    {
        var faults = new FaultSwitch();
        faults.Set(prefix, Broken);

        Assert.Equal(matches ? Broken : null, faults.FaultFor(path));
    }

    [Fact]
    public void The_longest_prefix_wins_and_clearing_it_uncovers_the_shorter()
    {
        var faults = new FaultSwitch();
        faults.Set("/api", Slow);
        faults.Set("/api/v1/answers", Broken);

        Assert.Same(Broken, faults.FaultFor("/api/v1/answers/quizzes/a/questions/b"));
        Assert.Same(Slow, faults.FaultFor("/api/v1/questions/quizzes/a"));

        Assert.True(faults.Clear("/api/v1/answers"));
        // The second call finds nothing left to remove and says so with false.
        Assert.False(faults.Clear("/api/v1/answers"));
        Assert.Same(Slow, faults.FaultFor("/api/v1/answers/quizzes/a/questions/b"));

        faults.ClearAll();
        Assert.Null(faults.FaultFor("/api/v1/questions/quizzes/a"));
    }

    [Theory]
    [InlineData("content")]
    [InlineData("")]
    public void A_prefix_must_start_with_a_slash(string prefix) =>
        Assert.Throws<ArgumentException>(() => new FaultSwitch().Set(prefix, Slow));

    [Fact]
    public async Task Setting_and_reading_from_many_threads_at_once_is_safe()
    {
        var faults = new FaultSwitch();
        var writers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            for (var i = 0; i < 5_000; i++)
            {
                faults.Set($"/route{w}/{i % 50}", Broken);
                // Clears the slot half a round away from the one just set: at i = 10 it sets 10
                // and clears 35, which is set again at i = 35. Each writer keeps to its own route,
                // so the final state does not depend on how the tasks interleave.
                faults.Clear($"/route{w}/{(i + 25) % 50}");
            }
        }));
        // The results are ignored, as they depend on timing. An exception in a reader or writer
        // would surface at WhenAll.
        var readers = Enumerable.Range(0, 4).Select(r => Task.Run(() =>
        {
            for (var i = 0; i < 5_000; i++)
                _ = faults.FaultFor($"/route{r}/{i % 50}/x");
        }));

        await Task.WhenAll(writers.Concat(readers));

        // Each writer ends having set i % 50 for its last 25 values of i and cleared the others.
        for (var w = 0; w < 4; w++)
        {
            // The last step has i = 4,999, which sets slot 49 and clears slot 5,024 % 50 = 24.
            Assert.Same(Broken, faults.FaultFor($"/route{w}/{4_999 % 50}"));
            Assert.Null(faults.FaultFor($"/route{w}/{(4_999 + 25) % 50}"));
        }
    }
}
