using System.Reflection;

namespace Mobrel.ContentKit.Generation;

/// <summary>The content version (ContentVersion.txt, embedded): what the stamp of a generated folder records.</summary>
public static class GeneratorVersion
{
    public static string Value { get; } = Read();

    private static string Read()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Mobrel.ContentKit.ContentVersion.txt")
            ?? throw new InvalidOperationException("ContentVersion.txt is not embedded.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Trim();
    }
}
