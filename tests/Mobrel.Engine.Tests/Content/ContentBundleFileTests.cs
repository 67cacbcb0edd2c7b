/*
 * Runs ContentBundle.LoadFromFile on real files in a temporary folder. The good file must list the
 * same assets as its bytes loaded from memory; for the others, WrongFiles pairs a kind with the
 * start of its message, and the switch in the theory sets up the path to suit that kind.
 */
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Tests.Content;

/// <summary>Bundles read from files: a good file loads; every way a file can be wrong is a null with its reason.</summary>
public sealed class ContentBundleFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// folder, which Dispose deletes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("mobrel-bundle-files-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ABundleFileLoadsLikeTheSameBytes()
    {
        var e = new GameEngine();
        var bytes = SampleContent.Bundle(e, out _);
        var path = Path.Combine(folder, "model-Android");
        File.WriteAllBytes(path, bytes);

        var bundle = ContentBundle.LoadFromFile(e, path, out var error);

        Assert.True(bundle is not null, error);
        Assert.Equal("", error);
        Assert.Equal(ContentBundle.LoadFromMemory(e, bytes, out _)!.GetAllAssetNames(), bundle.GetAllAssetNames());
    }

    /// <summary>
    /// This static method cannot know the folder, so {path} stays in the text until the check swaps
    /// in the real path. The doubled braces keep it literal in the interpolated string.
    /// </summary>
    public static TheoryData<string, string> WrongFiles() => new()
    {
        { "missing", "No bundle file at '{path}'." },
        { "folder", "No bundle file at '{path}'." },
        { "empty", "Not a content bundle: " },
        { "web page", "Not a content bundle: " },
        { "too large", $"Not a content bundle: '{{path}}' is larger than {ContentBundle.MaxUnpackedBytes / (1024 * 1024)} MiB." },
        { "bad path", "The bundle file '{path}' could not be read (" },
    };

    [Theory]
    [MemberData(nameof(WrongFiles))]
    public void AFileThatIsNoBundleIsRefusedWithItsReason(string kind, string reason)
    {
        var path = Path.Combine(folder, kind.Replace(' ', '-'));
        // "missing" has no case here, so nothing is created at its path.
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "web page":
                File.WriteAllText(path, "<!DOCTYPE html><html><body>Not found</body></html>");
                break;
            case "too large":
                // Sparse: its length is over the limit without the bytes being written.
                using (var f = File.Create(path)) f.SetLength(ContentBundle.MaxUnpackedBytes + 1);
                break;
            case "bad path":
                // A path may not contain a NUL character, so this must fail as unreadable and not
                // as a missing file.
                path += "\0";
                break;
        }
        var e = new GameEngine();

        var bundle = ContentBundle.LoadFromFile(e, path, out var error);

        Assert.Null(bundle);
        Assert.StartsWith(reason.Replace("{path}", path), error, StringComparison.Ordinal);
    }
}
