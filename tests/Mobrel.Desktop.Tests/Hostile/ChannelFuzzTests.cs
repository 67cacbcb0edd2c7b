using System.Diagnostics;
using Mobrel.Desktop.App;
using Mobrel.Desktop.HostStandIn;
using Xunit.Abstractions;

namespace Mobrel.Desktop.Tests.Hostile;

/// <summary>Seeded hostile lines on the JSON-lines channel: the reader never dies and every line is played or refused.</summary>
[Collection(MeasuredCollection.Name)]
public sealed class ChannelFuzzTests(ITestOutputHelper output)
{
    private static readonly (string, string)[] Receivers =
    [
        ("SceneSelector", "SelectGameSceneFunction"), ("ContentController", "startFunction"), ("SceneChanger", "Changescene"),
    ];

    [Fact]
    public void HostileLinesAreEachPlayedOrRefusedAndTheReaderGoesOn()
    {
        var seed = FuzzBudget.Seed(1801);
        var random = new Random(seed);
        var budget = FuzzBudget.Time();
        var clock = Stopwatch.StartNew();
        long tried = 0, crashes = 0, steps = 0, refusals = 0, peak = 0;
        var firstCrash = "";

        while (clock.Elapsed < budget)
        {
            // A batch of lines through the whole channel, its reader and its bounds, as one stdin would send them.
            var lines = Enumerable.Range(0, 200).Select(_ => HostileText.ChannelLine(random, Receivers)).ToList();
            foreach (var line in lines)
            {
                try { JsonLine.TryParse(line, out _, out _); }
                catch (Exception ex) { if (crashes++ == 0) firstCrash = ex.ToString(); }
            }
            var channel = new HostChannel(TextWriter.Null);
            var input = string.Join("\n", lines);
            try
            {
                channel.ReadAll(new StringReader(input));
            }
            catch (Exception ex)
            {
                if (crashes++ == 0) firstCrash = ex.ToString();
            }
            tried += lines.Count;
            long batchSteps = 0, batchRefusals = 0;
            while (channel.TryTake(out _)) batchSteps++;
            while (channel.TryTakeRefusal(out var reason))
            {
                batchRefusals++;
                Assert.DoesNotContain('\n', reason);
            }
            Assert.True(channel.InputEnded);
            // Every non-blank line became a step or a refusal (blank lines are skipped quietly); a junk text may
            // hold line breaks of its own, so the lines are counted as the reader sees them.
            Assert.Equal(input.Split('\n').Count(l => l.Trim().Length > 0), batchSteps + batchRefusals);
            steps += batchSteps;
            refusals += batchRefusals;
            peak = Math.Max(peak, GC.GetTotalMemory(false));
        }

        output.WriteLine($"stdin fuzz: seed {seed}, {tried} lines in {clock.Elapsed.TotalSeconds:0.0} s, {crashes} crashes, " +
            $"{steps} steps taken, {refusals} refused, peak managed memory {peak >> 20} MiB");
        Assert.True(crashes == 0, firstCrash);
        Assert.True(tried >= 1000, $"only {tried} lines");
    }
}
