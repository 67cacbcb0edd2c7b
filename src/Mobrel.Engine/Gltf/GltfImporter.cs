using Mobrel.Engine.Core;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// Turns a glTF binary (GLB) into an object template: node hierarchy, names and local transforms, tags, layers,
/// active flags and colliders from node extras, one mesh renderer per mesh with one material slot per primitive,
/// materials with base colours and textures, skins (joints, inverse bind matrices, four weights a vertex), morph
/// targets with their weights, and node and weight animations as clips. Cameras are skipped with a log line. A broken
/// file never throws: the import yields null and the reason.
/// </summary>
public static class GltfImporter
{
    /// <summary>Most vertices one mesh may have.</summary>
    public const int MaxVerticesPerMesh = 4 * 1024 * 1024;

    /// <summary>Most triangle corners one mesh may have.</summary>
    public const int MaxIndicesPerMesh = 16 * 1024 * 1024;

    /// <summary>Most nodes a model may have, and how deep they may nest.</summary>
    public const int MaxNodes = 65536;

    /// <summary>Deepest a model's node hierarchy may nest; deeper files are refused.</summary>
    public const int MaxDepth = 256;

    /// <summary>Most joints one skin may have.</summary>
    public const int MaxJointsPerSkin = 4096;

    /// <summary>Most morph targets one mesh may have.</summary>
    public const int MaxMorphTargets = 256;

    /// <summary>Morph targets of a mesh the window blends; the others are kept but not drawn.</summary>
    public const int MaxDrawnMorphTargets = 64;

    /// <summary>Most keys one animation channel may have.</summary>
    public const int MaxKeysPerChannel = 1024 * 1024;

    /// <summary>
    /// Imports a GLB. <paramref name="assetName"/> names the template root when the scene has several root nodes
    /// (with exactly one root node, that node is the root and keeps its name). Must run on the main thread, since
    /// it creates engine objects; <see cref="Prepare"/> does the heavy part beforehand anywhere.
    /// </summary>
    public static GltfModel? Import(GameEngine engine, byte[] glb, string assetName, out string error) =>
        Import(engine, Prepare(glb, assetName), out error);

    /// <summary>
    /// The part of an import that needs no engine: parsing the file and reading its meshes, materials and
    /// textures (images decoded). Safe on any thread; never throws for a broken file.
    /// </summary>
    public static PreparedModel Prepare(byte[] glb, string assetName)
    {
        if (glb is null || glb.Length < 12 || BitConverter.ToUInt32(glb, 0) != 0x46546C67) return new PreparedModel(null, GltfRefusals.NotBinary);
        // What the build cannot read is named before the library sees it, so the author learns what to do.
        if (GltfRefusals.CheckGlb(glb) is { } refusal) return new PreparedModel(null, refusal);
        ModelRoot model;
        try
        {
            model = Parse(glb);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Our own refusal may come back wrapped by the library; the library's own words mean nothing to an
            // author, so the line says what to do instead.
            for (var e = ex; e is not null; e = e.InnerException)
                if (e is GltfImportException own) return new PreparedModel(null, own.Message);
            return new PreparedModel(null, GltfRefusals.Unreadable);
        }
        var context = new GltfImportContext(model, assetName);
        try
        {
            context.Prepare();
            return new PreparedModel(context, null);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            context.Discard();
            return new PreparedModel(null, Refusal(ex));
        }
    }

    /// <summary>Makes the template of a prepared model (main thread). A prepared model is used once.</summary>
    public static GltfModel? Import(GameEngine engine, PreparedModel prepared, out string error)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(prepared);
        error = "";
        var context = prepared.Take(out var refusal);
        if (context is null)
        {
            error = refusal;
            return null;
        }
        try
        {
            return context.Build(engine);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Nothing half-built may stay behind as a template.
            context.Discard();
            error = Refusal(ex);
            return null;
        }
    }

    /// <summary>
    /// Takes a prepared model for a build a slice at a time (<see cref="Advance"/>); null with the reason when it
    /// cannot be used.
    /// </summary>
    internal static GltfImportContext? BeginImport(PreparedModel prepared, out string error)
    {
        var context = prepared.Take(out var refusal);
        error = context is null ? refusal : "";
        return context;
    }

    /// <summary>
    /// Makes more of the template until <paramref name="deadline"/> (a stopwatch timestamp); true once it is done,
    /// with the model, or with null and the reason when the file turned out broken (nothing half-built stays).
    /// </summary>
    internal static bool Advance(GameEngine engine, GltfImportContext context, long deadline, out GltfModel? model, out string error)
    {
        model = null;
        error = "";
        try
        {
            if (!context.Advance(engine, deadline)) return false;
            model = context.Result;
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            context.Discard();
            error = Refusal(ex);
            return true;
        }
    }

    private static string Refusal(Exception ex) =>
        ex is GltfImportException ? ex.Message : GltfRefusals.Broken;

    private static ModelRoot Parse(byte[] glb)
    {
        // Bundled models are self-contained: a reference to an outside file is refused rather than looked up.
        var context = ReadContext.Create(uri => throw new GltfImportException(OutsideFile(uri)));
        // The library's full validation costs a third of the load; the checks that keep a broken file from doing
        // harm (index and count ranges, finite numbers, node depth and count, sizes) are the importer's own, and
        // anything else a broken file makes the library throw is caught as a refusal.
        context.Validation = ValidationMode.Skip;
        using var stream = new MemoryStream(glb, writable: false);
        return context.ReadBinarySchema2(stream);
    }

    /// <summary>The line for a GLB that refers to a file beside it, which a bundle cannot carry.</summary>
    public static string OutsideFile(string uri)
    {
        var shown = Logging.LogText.Outside(uri, 80);
        return $"the model refers to an outside file '{shown}': pack it with {GltfRefusals.PackCommand}, which makes one self-contained file";
    }
}
