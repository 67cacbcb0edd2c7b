namespace Mobrel.Engine.Gltf;

/// <summary>
/// A glTF model read ahead of its import (<see cref="GltfImporter.Prepare"/>): parsed, meshes and materials made,
/// textures decoded, but no engine object yet. Its import takes it; a second import of the same one is refused.
/// </summary>
public sealed class PreparedModel
{
    private GltfImportContext? context;
    private readonly string? error;

    internal PreparedModel(GltfImportContext? context, string? error)
    {
        this.context = context;
        this.error = error;
    }

    /// <summary>True when the file was read; false with <see cref="Error"/> when it could not be.</summary>
    public bool IsReadable => context is not null || error is null;

    /// <summary>Why the file could not be read, or null.</summary>
    public string? Error => error;

    internal GltfImportContext? Take(out string refusal)
    {
        var c = Interlocked.Exchange(ref context, null);
        refusal = c is null ? error ?? "the prepared model was already imported" : "";
        return c;
    }
}
