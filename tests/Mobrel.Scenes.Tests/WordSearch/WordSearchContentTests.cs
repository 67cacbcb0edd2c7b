/*
 * Checks how word-search content is loaded from a folder: the level list, the word lists it names
 * and two sounds, along with what is logged on the way. xunit builds a new instance for each test
 * case, so each case has its own temporary folder, log and sink. A test first lays out files, with
 * sound bytes built by a small WAV writer, then loads the folder and compares both the content and
 * the log entries. Bad or absent input is expected to end in a fallback and a log entry, not an
 * exception.
 */
using System.Buffers.Binary;
using Mobrel.Engine.Logging;
using Mobrel.Scenes.WordSearch;

namespace Mobrel.Scenes.Tests.WordSearch;

public sealed class WordSearchContentTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mobrel-words-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink sink = new();
    private readonly Log log;

    public WordSearchContentTests()
    {
        // Both subfolders must exist first, because writing a file does not create its directory.
        Directory.CreateDirectory(Path.Combine(folder, "words"));
        Directory.CreateDirectory(Path.Combine(folder, "sounds"));
        log = new Log(() => 0);
        log.AddSink(sink);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Write(string relative, string text) => File.WriteAllText(Path.Combine(folder, relative), text);

    [Fact]
    public void LevelsComeInTheOrderOfTheLevelFileWithTheirListsReadCharacterForCharacter()
    {
        // Mixed line ends and a blank last line: the two names expected below show that neither a
        // carriage return nor an empty line may end up as a level name.
        Write("words/levels.txt", "OCEAN\r\nFARM\n\n");
        Write("words/OCEAN.txt", "FISH\nCRAB\n");
        Write("words/FARM.txt", "COW\nPIG\r\n");
        File.WriteAllBytes(Path.Combine(folder, "sounds/click.wav"), Wav16([0, 1000, -1000]));
        File.WriteAllBytes(Path.Combine(folder, "sounds/music.wav"), Wav16([5, 6]));

        var content = WordSearchContent.Load(folder, log);
        Assert.Equal(["OCEAN", "FARM"], content.Levels.Select(l => l.Name));
        // The list keeps its carriage return, unlike the names in the level file.
        Assert.Equal("COW\nPIG\r\n", content.Levels[1].Text);
        Assert.Equal(3, content.Click.Samples.Length);
        Assert.Equal(2, content.Music.Samples.Length);
        Assert.DoesNotContain(sink.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void MissingOrUnsafeListsAreSkippedAndBadSoundsBecomeTones()
    {
        // One usable name, one holding a path and one without a list file. The click file is plain
        // text and no music file is written, so both sounds take the fallback path.
        Write("words/levels.txt", "OCEAN\n../secret\nSPACE\n");
        Write("words/OCEAN.txt", "FISH\n");
        File.WriteAllText(Path.Combine(folder, "sounds/click.wav"), "not a wav");

        var content = WordSearchContent.Load(folder, log);
        Assert.Equal(["OCEAN"], content.Levels.Select(l => l.Name));
        Assert.True(sink.ContainsPart("'../secret' is not a plain name"));
        Assert.True(sink.ContainsPart("level 'SPACE' could not be read"));
        Assert.True(sink.ContainsPart("The sound 'click' cannot be used"));
        Assert.True(sink.ContainsPart("music.wav' is missing"));
        Assert.NotEmpty(content.Click.Samples);
        Assert.NotEmpty(content.Music.Samples);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutUsableListsTheBuiltInLevelsAreUsed(bool folderGiven)
    {
        // With true, the folder exists but its only level has no list; with false, no folder is
        // given. Both must give the same built-in levels.
        if (folderGiven) Write("words/levels.txt", "NOWHERE\n");
        var content = WordSearchContent.Load(folderGiven ? folder : null, log);
        Assert.Equal(WordSearchContent.BuiltIn().Levels.Select(l => l.Name), content.Levels.Select(l => l.Name));
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("built-in word lists", StringComparison.Ordinal));
        // Every built-in list ends with a line feed and holds only capital words that fit a row.
        foreach (var level in content.Levels)
        {
            Assert.EndsWith("\n", level.Text);
            // Splitting "A\nB\n" gives "A", "B" and an empty last piece, which the range drops
            // before the pattern is applied.
            Assert.All(level.Text.Split('\n')[..^1], w => Assert.Matches("^[A-Z]{1,7}$", w));
        }
    }

    private static byte[] Wav16(short[] samples)
    {
        // A 44-byte header, then two bytes per sample: three samples make 50 bytes.
        var bytes = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first eight bytes, so 50 bytes are recorded as 42.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 22050);
        // Bytes per second follow from the rate and the sample size: 22050 × 2 for one 16-bit
        // channel. Change these fields together.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), 44100);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), samples.Length * 2);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), samples[i]);
        return bytes;
    }
}
