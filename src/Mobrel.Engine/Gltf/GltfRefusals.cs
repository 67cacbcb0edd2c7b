using System.Text.Json;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// What this build cannot read in a glTF file, found before the file is parsed, and the one line that tells the
/// author what to do about it. The author's tool gives the same lines, so a check before shipping says exactly what
/// the app would say.
/// </summary>
public static class GltfRefusals
{
    /// <summary>The extensions whose content this build reads when a file requires them.</summary>
    public static readonly IReadOnlySet<string> Readable = new HashSet<string>(StringComparer.Ordinal)
    {
        "KHR_materials_unlit",
        "KHR_texture_transform",
        "KHR_mesh_quantization",
        "KHR_materials_emissive_strength",
    };

    /// <summary>The command that packs a model into a bundle, as authors type it.</summary>
    public const string PackCommand = "Mobrel.ContentKit pack";

    /// <summary>The line that refuses a file requiring <paramref name="extension"/>.</summary>
    public static string ForExtension(string extension) => extension switch
    {
        "KHR_draco_mesh_compression" =>
            "the model uses Draco mesh compression (KHR_draco_mesh_compression), which this build cannot read: pack it with " + PackCommand + ", which decodes it, or export it without mesh compression",
        "EXT_meshopt_compression" =>
            "the model uses meshoptimizer compression (EXT_meshopt_compression), which this build cannot read: pack it with " + PackCommand + ", which decodes it, or export it without mesh compression",
        "KHR_texture_basisu" =>
            "the model's textures are KTX2 (KHR_texture_basisu), which this build cannot read: export its textures as PNG or JPEG",
        "EXT_texture_webp" =>
            "the model's textures are WebP (EXT_texture_webp), which this build cannot read: export its textures as PNG or JPEG",
        _ => $"the model needs the glTF extension '{Clip(extension)}', which this build cannot read: export it without that extension",
    };

    /// <summary>The line for a file that is not a glTF binary at all.</summary>
    public const string NotBinary = "the model file is not a glTF binary (.glb): export the model as glTF binary, or pack a .gltf with " + PackCommand;

    /// <summary>The line for a glTF binary whose contents the importer could not make sense of.</summary>
    public const string Unreadable = "the model file is damaged (its glTF data cannot be read): export the model again";

    /// <summary>The line for a model whose data is inconsistent in a way the importer did not name.</summary>
    public const string Broken = "the model's data is broken (a count, index or size does not fit): export the model again";

    /// <summary>
    /// The refusal of a GLB because of an extension it requires, or null when it requires none this build lacks.
    /// Reads only the JSON chunk's "extensionsRequired"; anything else wrong with the file is left to the import.
    /// </summary>
    public static string? CheckGlb(byte[] glb)
    {
        if (glb.Length < 20 || BitConverter.ToUInt32(glb, 0) != 0x46546C67) return null;
        int length = BitConverter.ToInt32(glb, 12);
        if (length <= 0 || length > glb.Length - 20 || BitConverter.ToUInt32(glb, 16) != 0x4E4F534A) return null;
        return CheckJson(glb.AsSpan(20, length));
    }

    /// <summary>As <see cref="CheckGlb"/>, for the JSON of a glTF file.</summary>
    public static string? CheckJson(ReadOnlySpan<byte> json)
    {
        foreach (var name in Required(json))
            if (!Readable.Contains(name)) return ForExtension(name);
        return null;
    }

    /// <summary>The names a glTF JSON lists under "extensionsRequired" (none when it cannot be read).</summary>
    public static List<string> Required(ReadOnlySpan<byte> json) => Names(json, "extensionsRequired");

    /// <summary>The names a glTF JSON lists under "extensionsUsed" (none when it cannot be read).</summary>
    public static List<string> Used(ReadOnlySpan<byte> json) => Names(json, "extensionsUsed");

    private static List<string> Names(ReadOnlySpan<byte> json, string member)
    {
        var names = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 256 });
            if (doc.RootElement.ValueKind == JsonValueKind.Object &&
                doc.RootElement.TryGetProperty(member, out var list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (var e in list.EnumerateArray())
                    if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s) names.Add(s);
            }
        }
        catch (JsonException)
        {
            // A file whose JSON does not parse is refused by the import with its own line.
        }
        return names;
    }

    private static string Clip(string s) => Logging.LogText.Outside(s, 80);
}
