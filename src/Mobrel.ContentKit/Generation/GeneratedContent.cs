using Mobrel.ContentKit.Animation;

namespace Mobrel.ContentKit.Generation;

/// <summary>The generated files by relative path, plus what the manifest says about them.</summary>
public sealed class GeneratedContent
{
    public SortedDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Controllers by bundle path and asset name, for the manifest's summary.</summary>
    public List<(string Key, string Bundle, AnimatorController? Controller)> ArItems { get; } = [];

    public List<(string Page, string Image, string Bundle)> Pages { get; } = [];

    public List<string> PuzzleKeys { get; } = [];

    public List<string> Levels { get; } = [];

    public void Add(string path, byte[] bytes)
    {
        if (!Files.TryAdd(path, bytes))
            throw new InvalidOperationException($"'{path}' is generated twice.");
    }
}
