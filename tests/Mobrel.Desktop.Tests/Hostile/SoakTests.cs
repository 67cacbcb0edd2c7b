using System.Diagnostics;
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Desktop.Tests.EndToEnd;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Entry;
using Mobrel.TestSupport.State;
using Xunit.Abstractions;

namespace Mobrel.Desktop.Tests.Hostile;

/// <summary>
/// A long session as a child would have it, sped up: the host opens VrMode, sends the item, the model arrives, the
/// child goes back; a thousand visits, each a scene switch with a content load and a switch back. Managed memory at
/// the end is within 5 % of what it was after the first 50 visits.
/// </summary>
[Collection(MeasuredCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    // A thousand visits, each a scene switch into VrMode by host message with a content load, and one back home;
    // MOBREL_SOAK_VISITS asks for a longer soak.
    private static readonly int Visits = int.TryParse(Environment.GetEnvironmentVariable("MOBREL_SOAK_VISITS"), out var v) && v > 100 ? v : 1000;
    private const int SettledAfter = 50; // visits
    private static readonly string[] Keys = ["frog", "redapple", "butterflylifecycle8", "plantgrowth4", "spinningplanet"];

    [Fact]
    public async Task AThousandSceneSwitchesWithContentLoadsLeaveManagedMemoryWhereItSettled()
    {
        using var temp = new TempFolder();
        var options = CommandLine.Parse(["--headless", "--data-dir", temp.Path], out var error)!;
        Assert.Null(error);
        var run = await AppRun.StartAsync(options, TextWriter.Null, TextWriter.Null);
        Assert.NotNull(run);
        await using (run)
        {
            ModuleStateFixture.Reset();
            var clock = Stopwatch.StartNew();
            long escaped = 0, settled = 0, peak = 0;
            int switches = 0, loads = 0;
            Assert.True(StepUntil(run, () => run!.Engine.Scenes.ActiveScene.Name == EntryScenes.Home, ref escaped), "never reached home");

            for (int visit = 0; visit < Visits; visit++)
            {
                run!.Engine.Host.Post(HostObjects.SceneChanger, "Changescene", SceneNames.VrMode);
                Assert.True(StepUntil(run, () => run.Engine.Scenes.ActiveScene.Name == SceneNames.VrMode, ref escaped), $"visit {visit}: no VrMode");
                switches++;
                long seen = run.Watch.Count;
                run.Engine.Host.Post(HostObjects.ContentController, "startFunction", $$"""{"ARKey":"{{Keys[visit % Keys.Length]}}","language":"en"}""");
                Assert.True(StepUntil(run, () => run.Watch.SeenSince(seen, "Content loaded: "), ref escaped), $"visit {visit}: no model");
                loads++;
                run.Shell.Back();
                Assert.True(StepUntil(run, () => run.Engine.Scenes.ActiveScene.Name == EntryScenes.Home, ref escaped), $"visit {visit}: not home");
                switches++;
                if (visit + 1 == SettledAfter) settled = Settled();
                if (visit % 50 == 0) peak = Math.Max(peak, GC.GetTotalMemory(false));
            }
            long after = Settled();
            double change = (after - settled) * 100.0 / settled;

            output.WriteLine($"soak: {switches} scene switches, {loads} content loads in {clock.Elapsed.TotalSeconds:0.0} s, {escaped} exceptions escaped, " +
                $"managed memory {settled / 1024.0 / 1024:0.0} MiB after the first {SettledAfter} visits, {after / 1024.0 / 1024:0.0} MiB after all {Visits} ({change:+0.0;-0.0} %), " +
                $"peak {peak >> 20} MiB");
            Assert.Equal(0, escaped);
            Assert.True(after <= settled * 1.05, $"managed memory grew {change:0.0} %");
        }
        ModuleStateFixture.Reset();
    }

    private static bool StepUntil(AppRun run, Func<bool> condition, ref long escaped)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            try
            {
                run.Engine.Step(1f / 60f);
                run.AfterFrame();
            }
            catch (Exception)
            {
                escaped++;
            }
        }
        return condition();
    }

    private static long Settled()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
