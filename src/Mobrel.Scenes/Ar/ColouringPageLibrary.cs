using System.Numerics;
using System.Text.Json;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The reference images of the colouring pages, as the session framework's tracked-image manager looks for them:
/// each page's image name (which is also its colouring bundle's name) and its printed size in metres. Read from the
/// sample content's manifest when there is one, else the two sample pages on A4.
/// </summary>
public static class ColouringPageLibrary
{
    public const string ResourcePath = "ReferenceImages/ColoringPages";

    /// <summary>A4 portrait, the size every sample page is printed at.</summary>
    public static readonly Vector2 A4 = new(0.210f, 0.297f);

    public static readonly IReadOnlyList<string> SamplePages = ["fishpage", "housepage"];

    // A page larger than a poster is a slip in the manifest, not a colouring page.
    private const float LargestSide = 2f;

    /// <summary>Registers the library under <see cref="ResourcePath"/>, read from the content folder's manifest.</summary>
    public static void Register(GameEngine engine, string? contentFolder)
    {
        var library = Read(contentFolder, engine.Log);
        engine.Resources.Register(ResourcePath, library);
    }

    /// <summary>A library for one scene: a copy of the registered one, or the sample pages when none is registered.</summary>
    public static ReferenceImageLibrary For(GameEngine engine) =>
        new(engine.Resources.Load<ReferenceImageLibrary>(ResourcePath) ?? Samples());

    public static ReferenceImageLibrary Samples() => new(SamplePages.Select(n => new ReferenceImage(n, A4)));

    /// <summary>The pages of the manifest in <paramref name="contentFolder"/>; the sample pages when it has none.</summary>
    public static ReferenceImageLibrary Read(string? contentFolder, Log log)
    {
        var manifest = contentFolder is null ? null : ContentLayout.Local(contentFolder, ContentLayout.Manifest);
        if (manifest is null || !File.Exists(manifest)) return Samples();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(manifest));
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("coloringPages", out var pages) || pages.ValueKind != JsonValueKind.Array)
                return Samples();
            var library = new ReferenceImageLibrary();
            foreach (var page in pages.EnumerateArray())
            {
                if (Page(page) is not { } image) log.Warning($"A colouring page of {manifest} has no usable name and size; the tracker does not look for it.");
                else if (library.Find(image.Name) is null) library.Add(image);
            }
            return library.Count > 0 ? library : Samples();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"The content manifest {manifest} could not be read ({e.GetType().Name}); the tracker looks for the sample pages.");
            return Samples();
        }
    }

    private static ReferenceImage? Page(JsonElement page)
    {
        if (page.ValueKind != JsonValueKind.Object) return null;
        if (!page.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || name.GetString() is not { Length: > 0 } n) return null;
        float w = Size(page, "physicalWidth") ?? A4.X;
        float h = Size(page, "physicalHeight") ?? A4.Y;
        return w > 0 && h > 0 ? new ReferenceImage(n, new Vector2(w, h)) : null;
    }

    // Absent: A4; present but not a sensible length: refused (0).
    private static float? Size(JsonElement page, string member)
    {
        if (!page.TryGetProperty(member, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f) || f <= 0 || f > LargestSide) return 0;
        return f;
    }
}
