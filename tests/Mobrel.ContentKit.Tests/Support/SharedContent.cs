using Mobrel.ContentKit.Generation;

namespace Mobrel.ContentKit.Tests.Support;

/// <summary>One in-memory generation shared by the tests that only read it.</summary>
public static class SharedContent
{
    private static readonly Lazy<GeneratedContent> Content = new(ContentGenerator.Build);

    public static GeneratedContent Value => Content.Value;

    public static byte[] File(string path) => Value.Files[path];
}
