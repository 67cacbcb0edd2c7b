/*
 * Starts the complete headless app through Start and plays a hostile host on its standard input,
 * then judges it by exit code, error output, log files and memory. Two tests hand over all their
 * lines at once and let RunHeadless drive the frames until a quit. The memory test drives the
 * frames itself through Step, so that it can feed a BlockingStdin between them and measure with
 * Settled. The log file test uses no input and writes to the engine's log directly.
 */
using System.Diagnostics;
using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Desktop.Tests.EndToEnd;
using Mobrel.Engine.Logging;

namespace Mobrel.Desktop.Tests.Hostile;

/// <summary>The whole app, headless, played by a hostile host on standard input.</summary>
[Collection(MeasuredCollection.Name)]
public sealed class HostileRunTests
{
    /// <summary>
    /// The caller owns the run and has to dispose of it before the temp folder. The --exit-after
    /// value is a backstop that ends a run whose quit never arrives.
    /// </summary>
    private static async Task<(AppRun Run, StringWriter Stdout, StringWriter Stderr)> Start(TempFolder temp, params string[] more)
    {
        var options = CommandLine.Parse(["--headless", "--data-dir", temp.Path, "--exit-after", "600", .. more], out var error)!;
        Assert.Null(error);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var run = await AppRun.StartAsync(options, stdout, stderr);
        Assert.NotNull(run);
        return (run!, stdout, stderr);
    }

    [Fact]
    public async Task AWaitOfAThousandMillionSecondsIsRefusedAndTheQuitAfterItEndsTheRun()
    {
        using var temp = new TempFolder();
        var (run, _, stderr) = await Start(temp);
        await using (run)
        {
            run.ListenOn(new StringReader("{\"command\":\"wait 1e9\"}\n{\"command\":\"quit\"}\n"));
            int exit = run.RunHeadless(CancellationToken.None);

            Assert.Equal(0, exit);
            // Ended by the quit, long before --exit-after.
            Assert.True(run.Engine.Time.UnscaledTimeExact < 30, $"app time {run.Engine.Time.UnscaledTimeExact}");
            Assert.Contains("Standard input: line 1 was refused (wait takes at most 60 seconds).", stderr.ToString());
        }
    }

    [Fact]
    public async Task HostTextWithLineBreaksCannotForgeALogLine()
    {
        using var temp = new TempFolder();
        var (run, _, stderr) = await Start(temp);
        await using (run)
        {
            // As written on standard input: JSON escapes that become real line breaks once read.
            const string forged = "x\\n[ERROR] Network error\\r\\n[INFO] forged";
            // The wait-scene lines hold back what follows until that scene is up, and wait-log
            // holds the quit until the content line asserted below is written. The startFunction
            // payload is JSON within JSON, so its backslashes are doubled: the first parse leaves
            // an escape and the second makes the line break. The empty last item ends the final
            // line with a line feed.
            run.ListenOn(new StringReader(string.Join("\n",
                $$"""{"object":"SelectGameScene{{forged}}","operation":"Go{{forged}}","payload":"p"}""",
                $$"""{"object":"SceneChanger","operation":"Changescene","payload":"Nowhere{{forged}}"}""",
                """{"command":"wait-scene Home"}""",
                """{"object":"SceneSelector","operation":"SelectGameSceneFunction","payload":"{\"ARKey\":\"k\",\n\"x\":\"[ERROR] Network error\"}"}""",
                """{"command":"wait-scene ARSurface"}""",
                """{"command":"back"}""",
                """{"command":"wait-scene Home"}""",
                """{"object":"SceneChanger","operation":"Changescene","payload":"VrMode"}""",
                """{"command":"wait-scene VrMode"}""",
                $$"""{"object":"ContentController","operation":"startFunction","payload":"{\"ARKey\":\"butterflylifecycle8\",\"language\":\"{{forged.Replace("\\", "\\\\")}}\"}"}""",
                """{"command":"wait-log Content loaded"}""",
                """{"command":"quit"}""", "")));
            int exit = run.RunHeadless(CancellationToken.None);
            Assert.True(exit == 0, stderr.ToString());

            // Split the way a log reader would, so a raw break inside an entry would show up as a
            // line of its own.
            var lines = stderr.ToString().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
            // Every line the log wrote is one entry: none starts with anything a host put there.
            Assert.All(lines, l => Assert.Matches(@"^(\[(INFO|WARNING|ERROR)\] |setting )", l));
            // The pattern above would accept a forged line, since it too starts with [ERROR]. This
            // compares whole lines, so the same words quoted inside a longer entry do no harm.
            Assert.DoesNotContain("[ERROR] Network error", lines);
            // Each carrier still said its piece, on its one line, with the break shown as an escape.
            Assert.Contains(lines, l => l.StartsWith("[INFO] Host sends \"SelectGameScenex\\n[ERROR] Network error", StringComparison.Ordinal));
            // The unknown scene's and object's texts are still logged in full, escaped; dropping
            // them would fail here.
            Assert.Contains(lines, l => l.Contains("ignored", StringComparison.Ordinal) && l.Contains("x\\n[ERROR] Network error\\r\\n[INFO] forged", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("[ERROR] Scene 'Nowherex\\n[ERROR]", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.EndsWith("\\n\"x\":\"[ERROR] Network error\"}---------------------", StringComparison.Ordinal));
            // A language that is no language tag is refused on one line of its own, escaped, and switches nothing.
            Assert.Contains(lines, l => l.StartsWith("[WARNING] Host language \"x\\n[ERROR]", StringComparison.Ordinal));
            // The refused language must not stop the content itself from loading.
            Assert.Contains(lines, l => l.StartsWith("[INFO] Content loaded: ", StringComparison.Ordinal) && l.Contains("language unchanged", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task ThreeHundredMegabyteMessagesLeaveNoLastingMemoryAndALineOfTheLogStaysShort()
    {
        using var temp = new TempFolder();
        var (run, _, stderr) = await Start(temp);
        await using (run)
        {
            // With the JSON around it the line stays below the channel's limit of 1 MiB, 1,048,576
            // characters, so it is played and not refused as overlong.
            var payload = new string('k', 1_000_000);
            var line = $$"""{"object":"NoSuchObject","operation":"Anything","payload":"{{payload}}"}""";
            var pipe = new BlockingStdin();
            run.ListenOn(pipe);
            long settled = 0;
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < 300; i++)
            {
                pipe.Add(line);
                // Let the app play it before the next, as a host pacing itself would.
                for (int f = 0; f < 3; f++) Step(run);
                // The baseline is taken after 21 messages, so that buffers and caches filled once
                // by the first ones are not mistaken for growth.
                if (i == 20) settled = Settled();
            }
            // Thirty more frames let the last messages be played before memory is measured.
            for (int f = 0; f < 30; f++) Step(run);
            long after = Settled();
            // The clock has run since before the first message, so the 60 seconds cover the flood
            // as well. If they run out, ExitCode is still null and the next assertion fails.
            pipe.Add("""{"command":"quit"}""");
            while (run.ExitCode is null && clock.Elapsed < TimeSpan.FromSeconds(60)) Step(run);

            Assert.Equal(0, run.ExitCode);
            // 300 messages were sent, so a log of 256 at most has to have dropped the oldest or
            // refused some.
            Assert.True(run.Shell.Session.SentLog.Count <= 256, $"{run.Shell.Session.SentLog.Count} messages kept");
            // A payload takes about 2 MB as a string of 16-bit characters, so keeping some 34 of
            // them would already pass the 64 MiB allowed.
            Assert.True(after - settled < 64L * 1024 * 1024, $"managed memory grew by {(after - settled) >> 20} MiB over 280 messages of 1 MB");
            // The message is a million characters long, so whatever the log quotes of it has to be
            // cut.
            Assert.All(stderr.ToString().Split('\n'), l => Assert.True(l.Length < 20_000, $"a log line of {l.Length} chars"));
        }
    }

    [Fact]
    public async Task TheLogFileRollsOverInsteadOfGrowingForEver()
    {
        using var temp = new TempFolder();
        var (run, _, _) = await Start(temp);
        await using (run)
        {
            // About 30 MB of text, written straight to the engine's log.
            for (int i = 0; i < 30_000; i++) run.Engine.Log.Info("filler line " + new string('f', 1000));
        }
        // Read only after the block above has disposed of the app, so the sizes are final.
        var log = new FileInfo(temp.File("mobrel.log"));
        Assert.True(log.Length <= FileLogSink.DefaultMaxBytes + 4096, $"the log file holds {log.Length >> 20} MiB");
        // The pattern takes in the current file and those whose names begin with its name. Their
        // sum may reach two full files and a little slack, so older files must not pile up.
        var total = Directory.GetFiles(temp.Path, "mobrel.log*").Sum(f => new FileInfo(f).Length);
        Assert.True(total <= 2 * FileLogSink.DefaultMaxBytes + 8192, $"the log files hold {total >> 20} MiB");
    }

    /// <summary>
    /// One frame as the tests drive it by hand; AfterFrame has to follow each engine step, since
    /// ExitCode is only looked at after both.
    /// </summary>
    private static void Step(AppRun run)
    {
        run.Engine.Step(1f / 60f);
        run.AfterFrame();
    }

    /// <summary>
    /// The second collection frees what finalizers released after the first, so two readings differ
    /// by memory still held and not by garbage.
    /// </summary>
    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>Standard input that a test writes to line by line, like a pipe from the host program.</summary>
    private sealed class BlockingStdin : TextReader
    {
        /// <summary>
        /// The test adds lines while the channel's reader takes them. The collection has no bound,
        /// so Add does not wait.
        /// </summary>
        private readonly System.Collections.Concurrent.BlockingCollection<string> lines = new();
        private string current = "";
        private int offset;

        public void Add(string line) => lines.Add(line);

        /// <summary>
        /// Take waits for the next line and null is not returned, so the reader sees no end of
        /// input; a run on this reader has to end by a quit.
        /// </summary>
        public override string? ReadLine() => lines.Take();

        /// <summary>
        /// Hands out at most the rest of the current line, so a line arrives without waiting for
        /// the next one. Added "abc" becomes "abc\n": with a count of 3 the first call returns 3
        /// and the second returns 1. Returning 0 would mean the end of the input, so an exhausted
        /// line is replaced first, which waits if none is there.
        /// </summary>
        public override int Read(char[] buffer, int index, int count)
        {
            if (offset == current.Length)
            {
                current = lines.Take() + "\n";
                offset = 0;
            }
            int n = Math.Min(count, current.Length - offset);
            current.CopyTo(offset, buffer, index, n);
            offset += n;
            return n;
        }
    }
}
