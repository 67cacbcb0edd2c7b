/*
 * Holds the log sinks to their limits: how much they keep, which file they write, and what happens
 * when a write fails. The file tests each work in a temporary directory of their own, deleted in a
 * finally block so a failed assertion leaves nothing behind. Sinks are mostly driven directly with
 * LogEntry values; the last test goes through a GameEngine's log, to see how one broken sink
 * affects the others. FillingDisk and ThrowingSink supply the failures.
 */
using Mobrel.Engine.Logging;

namespace Mobrel.Engine.Tests.Logging;

public sealed class LogSinkBoundsTests
{
    [Fact]
    public void TheMemorySinkKeepsTheNewestLinesWithinItsLineAndCharacterCaps()
    {
        var byLines = new MemoryLogSink(capacity: 100);
        for (int i = 0; i < 1000; i++) byLines.Write(new LogEntry(LogLevel.Info, $"line {i}", i));
        Assert.Equal(100, byLines.Messages.Count);
        Assert.Equal("line 900", byLines.Messages[0]);
        Assert.Equal("line 999", byLines.Messages[^1]);
        Assert.Equal(1000, byLines.Total);

        var byChars = new MemoryLogSink(maxChars: 10_000);
        // Here the character cap decides: 10,000 characters hold ten lines of 1,000. The check on
        // each length shows that old lines are dropped whole, not cut.
        for (int i = 0; i < 100; i++) byChars.Write(new LogEntry(LogLevel.Info, new string((char)('a' + i % 26), 1000), i));
        Assert.Equal(10, byChars.Messages.Count);
        Assert.All(byChars.Messages, m => Assert.Equal(1000, m.Length));
    }

    [Fact]
    public void TheFileSinkRollsOverAtItsCapSoTheLogOnDiskStaysBounded()
    {
        var dir = Directory.CreateTempSubdirectory("mobrel-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "mobrel.log");
            using (var sink = new FileLogSink(path, maxBytes: 64 * 1024))
            {
                var line = new string('z', 500);
                for (int i = 0; i < 2000; i++) sink.Write(new LogEntry(LogLevel.Info, $"{i} {line}", i)); // about 1 MB
                Assert.True(File.Exists(sink.PreviousPath));
            }
            // Measured once the sink is closed. The current file and the one rolled-over file may
            // each reach the 65,536-byte cap, with 2,048 bytes of slack for the lines that cross
            // it, so the total lies between 65,536 and 133,120 bytes.
            long total = new FileInfo(path).Length + new FileInfo(path + ".1").Length;
            Assert.InRange(total, 64 * 1024, 2 * 64 * 1024 + 2048);
            Assert.Contains("1999 ", File.ReadAllText(path));

            // A new run over a full file starts a fresh one instead of growing it.
            File.WriteAllText(path, new string('o', 70 * 1024));
            // The 70 KiB already in the file exceed the 64 KiB cap, so a single short line is
            // enough to show that the size found on opening counts too.
            using (var again = new FileLogSink(path, maxBytes: 64 * 1024)) again.Write(new LogEntry(LogLevel.Info, "fresh", 0));
            Assert.True(new FileInfo(path).Length < 1024);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ALinkAtTheLogsNameIsReplacedByAFileOfItsOwnAndItsTargetNeverWritten()
    {
        var dir = Directory.CreateTempSubdirectory("mobrel-log-").FullName;
        try
        {
            var elsewhere = Path.Combine(dir, "someone-elses.txt");
            File.WriteAllText(elsewhere, "keep me\n");
            var path = Path.Combine(dir, "mobrel.log");
            // The link has to exist before the sink opens the path, since opening is the moment
            // under test.
            File.CreateSymbolicLink(path, elsewhere);

            using (var sink = new FileLogSink(path, maxBytes: 4096))
            {
                // The messages alone come to 10 × 107 + 30 × 108 = 4,310 characters, just over the
                // 4,096-byte cap, so the file must roll over.
                for (int i = 0; i < 40; i++) sink.Write(new LogEntry(LogLevel.Info, $"line {i} " + new string('x', 100), i));
            }

            Assert.Equal("keep me\n", File.ReadAllText(elsewhere));
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.Contains("line 39 ", File.ReadAllText(path));
            // The cap is measured on the file written: it rolled over at 4 KiB.
            Assert.True(File.Exists(path + ".1"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ADiskThatFillsUpStopsTheFileWithOneReasonAndClosingItNeverThrows()
    {
        var dir = Directory.CreateTempSubdirectory("mobrel-log-").FullName;
        try
        {
            // Twenty lines of 47 or 48 characters need about 950 bytes, so the 300 run out early
            // and many writes follow the failure. Those must add no further reasons. The delegate
            // passed to the sink hands it this stream in place of a real file.
            var disk = new FillingDisk(room: 300);
            var reasons = new List<string>();
            var sink = new FileLogSink(Path.Combine(dir, "mobrel.log"), FileLogSink.DefaultMaxBytes, (_, _) => disk);
            sink.Failure = reasons.Add;
            for (int i = 0; i < 20; i++) sink.Write(new LogEntry(LogLevel.Info, $"line {i} " + new string('y', 40), i));

            Assert.True(sink.Failed);
            Assert.Equal("The log file " + Path.Combine(dir, "mobrel.log") + " stopped taking lines: No space left on device", Assert.Single(reasons));
            // Closing at exit with the disk still full: no exception reaches the app.
            sink.Dispose();
            Assert.Single(reasons);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // A file on a disk with a little room left: writes past it fail as a full disk does.
    private sealed class FillingDisk(int room) : MemoryStream
    {
        /// <summary>
        /// Both overloads carry the check, because a writer may pass either an array or a span. It
        /// runs before the base call, so a refused write leaves the length as it was.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void AHalfOfACharacterPairOrAFailingSinkNeverStopsTheLineOrTheCaller()
    {
        var dir = Directory.CreateTempSubdirectory("mobrel-log-").FullName;
        try
        {
            var e = new Mobrel.Engine.Core.GameEngine();
            var memory = new MemoryLogSink();
            using var file = new FileLogSink(Path.Combine(dir, "mobrel.log"));
            // Added ahead of the two working sinks, so the test fails if its exception cuts the
            // round short or reaches the caller.
            e.Log.AddSink(new ThrowingSink());
            e.Log.AddSink(file);
            e.Log.AddSink(memory);

            e.Log.Info("key \ud83d and \udc00 alone, 😀 whole");

            Assert.Equal("key \\ud83d and \\udc00 alone, 😀 whole", Assert.Single(memory.Messages));
            // Read while the sink is still open, so the line must have reached the file by the
            // time Info returns.
            Assert.Contains("key \\ud83d and \\udc00 alone, 😀 whole", File.ReadAllText(file.Path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogEntry entry) => throw new InvalidOperationException("this sink is broken");
    }
}
