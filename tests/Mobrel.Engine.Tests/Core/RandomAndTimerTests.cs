/*
 * Checks seeded random numbers, the one-shot timer, the engine's choice of clock and the data
 * directory. The timer is polled: TryTakeExpired reports an expiry once and then clears it. A fake
 * clock, moved by hand, makes the long countdowns instant and exact, and one test waits for a
 * short countdown in real time.
 */
using Microsoft.Extensions.Time.Testing;
using Mobrel.Engine.Core;
using Mobrel.Engine.IO;

namespace Mobrel.Engine.Tests.Core;

public sealed class RandomAndTimerTests
{
    [Fact]
    public void IntegerRangeIncludesLowerAndExcludesUpperBound()
    {
        var r = new RandomSource(42);
        var seen = new HashSet<int>();
        // About 125 draws fall on each of the 16 values, so a missing one points to wrong bounds
        // rather than bad luck. The fixed seed makes each run repeat the same draws.
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(0, 16));
        Assert.Equal(Enumerable.Range(0, 16), seen.OrderBy(x => x));
        Assert.Equal(3, r.Range(3, 3));
        // An empty or reversed range does not throw but returns the first argument, here 5.
        Assert.Equal(5, r.Range(5, 2));
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        var a = new RandomSource(7);
        // The sequences match from the first draw, so building an engine must not use up numbers
        // from its source.
        var b = new GameEngine(new EngineOptions { RandomSeed = 7 }).Random;
        for (int i = 0; i < 50; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void OneShotTimerOnAFakeClockExpiresOnlyWhenItsTimeHasPassed()
    {
        var clock = new FakeTimeProvider();
        using var t = new OneShotTimer(clock);
        t.Start(TimeSpan.FromSeconds(10));
        clock.Advance(TimeSpan.FromSeconds(9.9));
        Assert.False(t.TryTakeExpired());
        Assert.True(t.IsRunning);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.True(t.TryTakeExpired());
        Assert.False(t.TryTakeExpired());

        // An expiry not yet taken is forgotten when the timer is stopped.
        t.Start(TimeSpan.FromSeconds(1));
        clock.Advance(TimeSpan.FromSeconds(2));
        t.Stop();
        Assert.False(t.TryTakeExpired());

        // A restart begins a new countdown: the first one's time no longer counts.
        t.Start(TimeSpan.FromSeconds(10));
        clock.Advance(TimeSpan.FromSeconds(6));
        t.Start(TimeSpan.FromSeconds(10));
        clock.Advance(TimeSpan.FromSeconds(6));
        // 12 seconds have passed since the first start but only 6 since the restart; the 4 that
        // follow complete the second 10.
        Assert.False(t.TryTakeExpired());
        clock.Advance(TimeSpan.FromSeconds(4));
        Assert.True(t.TryTakeExpired());
    }

    [Fact]
    public void EngineClockIsTheOneGivenOrTheSystemClock()
    {
        var fake = new FakeTimeProvider();
        Assert.Same(fake, new GameEngine(new EngineOptions { Clock = fake }).Clock);
        Assert.Same(TimeProvider.System, new GameEngine().Clock);
    }

    [Fact]
    public void OneShotTimerFlagIsTakenOnceOnTheMainThread()
    {
        using var t = new OneShotTimer();
        t.Start(TimeSpan.FromMilliseconds(10));
        // The 5 seconds are only a ceiling for a slow machine; polling stops as soon as the expiry
        // is taken.
        Assert.True(SpinWait.SpinUntil(() => t.TryTakeExpired(), TimeSpan.FromSeconds(5)));
        Assert.False(t.TryTakeExpired());
        Assert.False(t.IsRunning);
        t.Start(TimeSpan.FromSeconds(30));
        t.Stop();
        Assert.False(t.TryTakeExpired());
    }

    [Fact]
    public void DataDirectoryIsCreatedOnFirstUseAndKeepsFilesInside()
    {
        var root = Path.Combine(Path.GetTempPath(), "mobrel-test-" + Guid.NewGuid().ToString("N"));
        var d = new DataDirectory(root);
        // The constructor does not touch the disk. The folder appears with the first call of File,
        // even though no file is written.
        Assert.False(Directory.Exists(root));
        var file = d.File("mobrel.jpg");
        Assert.True(Directory.Exists(root));
        Assert.Equal(Path.Combine(root, "mobrel.jpg"), file);
        // A name that climbs out with ".." or is an absolute path is refused instead of being
        // combined with the root.
        Assert.Throws<ArgumentException>(() => d.File("../escape.jpg"));
        Assert.Throws<ArgumentException>(() => d.File("/etc/passwd"));
        Directory.Delete(root, true);
    }
}
