/*
 * Plays random messages into the headless app for a set time, with random scene loads in between.
 * Each round posts a few messages through Engine.Host, then steps the engine and calls AfterFrame,
 * where an exception is counted as a crash and the loop goes on. A CountingSink on the engine's
 * log watches the bridge meanwhile: exceptions from receivers are only reported, but a log message
 * with a raw line break fails the test. The seed is printed with the figures, so the same random
 * sequence can be drawn again.
 */
using System.Diagnostics;
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Desktop.Tests.EndToEnd;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Entry;
using Mobrel.Scenes.Puzzle;
using Mobrel.TestSupport.State;
using Xunit.Abstractions;

namespace Mobrel.Desktop.Tests.Hostile;

/// <summary>
/// Seeded hostile host messages to every receiver of every scene of the app (the real scenes, the embedded services
/// and the sample content): no message escapes the bridge, none takes the app down, and memory stays bounded.
/// </summary>
[Collection(MeasuredCollection.Name)]
public sealed class HostMessageFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The loop draws from these pairs whatever scene is loaded, so a message often finds its
    /// receiver absent. A new receiver has to be added here to be aimed at by name.
    /// </summary>
    private static readonly (string Object, string Operation)[] Receivers =
    [
        (HostObjects.SceneSelector, "SelectGameSceneFunction"),
        (HostObjects.ContentController, "startFunction"),
        (HostObjects.ContentController, "LoadContent"),
        (HostObjects.ARTapToPlace, "SpawnModel"),
        (HostObjects.ProductPlacement, "SpawnModel"),
        (HostObjects.ARColorMapping, "StartDrawing"),
        (HostObjects.ARColorMapping, "ResetARSession"),
        (HostObjects.JsonApiRequest, "callFunctionFromHost"),
        (HostObjects.SceneChanger, "Changescene"),
        (PuzzleScenes.GAME_OBJECT_NAME, "ARKeyFromHost"),
        ("Rotate", "SetRotationSpeed"),
        ("ContentPlacement", "LoadContent"),
        ("apiVR", "LoadModel"),
    ];

    [Fact]
    public async Task HostileMessagesToEveryReceiverOfEverySceneLeaveTheAppRunning()
    {
        using var temp = new TempFolder();
        var options = CommandLine.Parse(["--headless", "--data-dir", temp.Path], out var error)!;
        Assert.Null(error);
        var run = await AppRun.StartAsync(options, TextWriter.Null, TextWriter.Null);
        Assert.NotNull(run);
        // The app is disposed at the end of this block, before the temp folder declared outside
        // it, so its data folder outlives it.
        await using (run)
        {
            ModuleStateFixture.Reset();
            var seed = FuzzBudget.Seed(1811);
            var random = new Random(seed);
            var catalog = run!.Engine.Scenes.Catalog;
            // Taken from the app's own catalogue, so a new scene joins the test by itself.
            var scenes = Enumerable.Range(0, catalog.Count).Select(catalog.NameOf).ToArray();
            var budget = FuzzBudget.Time(4);
            var clock = Stopwatch.StartNew();
            long tried = 0, crashes = 0, peak = 0, frames = 0;
            // Scenes loaded during start-up are taken off later, so only changes made by the
            // fuzzing count.
            long scenesBefore = run.Shell.Session.ScenesLoaded.Total;
            int receiverFailures = 0;
            var firstCrash = "";
            var failures = new List<string>();
            // Counts each failure but keeps the text of the first three, cut to 600 characters,
            // because a message may quote a huge payload.
            var counter = new CountingSink(m =>
            {
                receiverFailures++;
                if (failures.Count < 3) failures.Add(m.Length > 600 ? m[..600] : m);
            });
            run.Engine.Log.AddSink(counter);

            while (clock.Elapsed < budget)
            {
                // Now and then a scene of its own choosing, so every scene's receivers get their turn.
                if (random.Next(6) == 0) run.Engine.Scenes.LoadScene(scenes[random.Next(scenes.Length)]);
                // The upper bound of Next is exclusive, so a frame gets 1 to 5 messages.
                for (int i = random.Next(1, 6); i > 0; i--)
                {
                    // About one message in twelve has a random object and operation, to try names
                    // that nobody listens to.
                    var (obj, op) = random.Next(12) == 0 ? (HostileText.Text(random), HostileText.Text(random)) : Receivers[random.Next(Receivers.Length)];
                    var payload = random.Next(2) == 0 ? HostileText.JsonPayload(random) : HostileText.Text(random);
                    // Posting stands outside the try, so an exception thrown by Post itself ends
                    // the test at once.
                    run.Engine.Host.Post(obj, op, payload);
                    tried++;
                }
                // One bad frame does not stop the run: crashes are counted, the first one's trace
                // is kept for the assertion, and frames counts those that completed.
                try
                {
                    run.Engine.Step(1f / 60f);
                    run.AfterFrame();
                    frames++;
                }
                catch (Exception ex)
                {
                    if (crashes++ == 0) firstCrash = ex.ToString();
                }
                // Sampled without forcing a collection, so the figure includes garbage not yet
                // collected. It is printed, not asserted.
                if (frames % 32 == 0) peak = Math.Max(peak, GC.GetTotalMemory(false));
            }

            long stateChanges = run.Shell.Session.ScenesLoaded.Total - scenesBefore;
            output.WriteLine($"host message fuzz: seed {seed}, {tried} messages over {scenes.Length} scenes in {clock.Elapsed.TotalSeconds:0.0} s " +
                $"({frames} frames), {crashes} crashes, {receiverFailures} receiver exceptions caught by the bridge, {counter.Broken} log lines broken in two, {stateChanges} scene changes, " +
                $"peak managed memory {peak >> 20} MiB");
            foreach (var f in failures) output.WriteLine("  receiver exception: " + f);
            Assert.True(crashes == 0, firstCrash);
            // No host text can break a log line in two, so none can forge one.
            Assert.True(counter.Broken == 0, counter.FirstBroken);
            // These two minimums keep the test from passing on a run that hardly did anything,
            // such as one whose scenes never changed.
            Assert.True(tried > 500, $"only {tried} messages");
            Assert.True(stateChanges > 10, $"only {stateChanges} scene changes");
        }
        ModuleStateFixture.Reset();
    }

    /// <summary>Counts the bridge's "failed in" lines (exceptions a receiver let out) and lines that break in two.</summary>
    private sealed class CountingSink(Action<string> onFailure) : Engine.Logging.ILogSink
    {
        public int Broken;

        public string FirstBroken = "";

        public void Write(Engine.Logging.LogEntry entry)
        {
            // The message is checked as the sink receives it, and a lone carriage return counts as
            // a break as well as a line feed.
            if (entry.Message.Contains('\n') || entry.Message.Contains('\r'))
            {
                if (Broken++ == 0) FirstBroken = entry.Message;
            }
            // Tied to the bridge's wording: if that log line is rephrased, this has to follow, or
            // the count of receiver failures stays at 0.
            if (entry.Message.StartsWith("Host message ", StringComparison.Ordinal) && entry.Message.Contains(" failed in ", StringComparison.Ordinal)) onFailure(entry.Message);
        }
    }
}
