/*
 * Runs ColouringPageLibrary.Read against a real manifest.json in a temporary folder and checks the
 * names and sizes it returns, along with the warnings it logs. The tests go through the Read
 * helper, which writes the manifest, if there is one, and captures the log in memory. They cover a
 * good list, entries that are dropped, and the fallback to the sample pages.
 */
using System.Numerics;
using Mobrel.Engine.Logging;
using Mobrel.Scenes.Ar;

namespace Mobrel.Scenes.Tests.Ar;

public sealed class ColouringPageLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty folder
    /// of its own, which Dispose removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("mobrel-pages-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A null manifest writes no file, which is how the missing-file case is made.
    /// </summary>
    private (Platform.SessionFramework.ReferenceImageLibrary Library, MemoryLogSink Log) Read(string? manifest)
    {
        if (manifest is not null) File.WriteAllText(Path.Combine(folder, "manifest.json"), manifest);
        var log = new Log(() => 0);
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        return (ColouringPageLibrary.Read(folder, log), sink);
    }

    /// <summary>
    /// The second "fishpage" shows that the first entry of a name wins: 0.21 by 0.297 stays, 0.5 by
    /// 0.5 is dropped, and no message is logged for it. An entry with no size at all is taken as
    /// A4.
    /// </summary>
    [Fact]
    public void ThePagesOfTheManifestAreLookedForByNameAndPrintedSize()
    {
        var (library, log) = Read("""
            { "coloringPages": [
                { "name": "fishpage", "physicalWidth": 0.21, "physicalHeight": 0.297 },
                { "name": "lionpage", "physicalWidth": 0.297, "physicalHeight": 0.42 },
                { "name": "nosize" },
                { "name": "fishpage", "physicalWidth": 0.5, "physicalHeight": 0.5 } ] }
            """);

        Assert.Equal(
            [("fishpage", new Vector2(0.21f, 0.297f)), ("lionpage", new Vector2(0.297f, 0.42f)), ("nosize", ColouringPageLibrary.A4)],
            library.Select(i => (i.Name, i.Size)));
        Assert.Empty(log.Messages);
    }

    /// <summary>
    /// One bad entry per case: empty name, negative width, a width of 40, text for a number, and an
    /// entry that is not an object. Each is the only entry, so dropping it empties the list and
    /// brings in the samples.
    /// </summary>
    [Theory]
    [InlineData("""{ "coloringPages": [ { "name": "", "physicalWidth": 0.21 } ] }""")]
    [InlineData("""{ "coloringPages": [ { "name": "tiny", "physicalWidth": -1, "physicalHeight": 0.3 } ] }""")]
    [InlineData("""{ "coloringPages": [ { "name": "wall", "physicalWidth": 40, "physicalHeight": 0.3 } ] }""")]
    [InlineData("""{ "coloringPages": [ { "name": "text", "physicalWidth": "wide" } ] }""")]
    [InlineData("""{ "coloringPages": [ 7 ] }""")]
    public void APageWithoutAUsableNameOrSizeIsLeftOutWithAWarningAndTheSamplesStand(string manifest)
    {
        var (library, log) = Read(manifest);

        Assert.Equal(ColouringPageLibrary.SamplePages, library.Select(i => i.Name));
        Assert.Contains(log.Messages, m => m.Contains("no usable name and size", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are no file, broken JSON, an object without "coloringPages", and an array at the
    /// root.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ truncated")]
    [InlineData("""{ "arItems": [] }""")]
    [InlineData("[]")]
    public void WithoutAReadableListTheTrackerLooksForTheSamplePagesOnA4(string? manifest)
    {
        var (library, _) = Read(manifest);

        Assert.Equal(ColouringPageLibrary.SamplePages, library.Select(i => i.Name));
        Assert.All(library, i => Assert.Equal(ColouringPageLibrary.A4, i.Size));
    }
}
