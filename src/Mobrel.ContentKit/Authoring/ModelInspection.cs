using Mobrel.Engine.Core;
using Mobrel.Engine.Gltf;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;
using EngineMaterial = Mobrel.Engine.Rendering.Material;

namespace Mobrel.ContentKit.Authoring;

/// <summary>
/// A model read by the runtime's own importer, as the app would read it: the refusal it would give, or the template
/// it makes and every line it writes about what it leaves out; its size, its triangles and its pictures.
/// </summary>
public sealed class ModelInspection
{
    private ModelInspection(ModelFile file, GltfModel? model, string refusal, IReadOnlyList<string> leftOut, GameEngine engine)
    {
        File = file;
        Template = model;
        Refusal = refusal;
        LeftOut = leftOut;
        Engine = engine;
    }

    public ModelFile File { get; }

    /// <summary>The object template the app would make; null when it refuses the model.</summary>
    public GltfModel? Template { get; }

    /// <summary>The app's one-line refusal, or empty.</summary>
    public string Refusal { get; }

    /// <summary>What the importer says it skips (its log lines, without the model's name).</summary>
    public IReadOnlyList<string> LeftOut { get; }

    /// <summary>The headless engine that holds the template.</summary>
    public GameEngine Engine { get; }

    public static ModelInspection Of(ModelFile file)
    {
        var engine = new GameEngine();
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        var model = GltfImporter.Import(engine, file.Glb, System.IO.Path.GetFileNameWithoutExtension(file.Path), out var error);
        var skipped = new List<string>();
        foreach (var entry in log.Entries)
        {
            var text = entry.Message;
            // "glTF 'name': what" — the name is the author's file, which they know.
            int colon = text.IndexOf("': ", StringComparison.Ordinal);
            if (text.StartsWith("glTF '", StringComparison.Ordinal) && colon > 0) text = text[(colon + 3)..];
            skipped.Add(text);
        }
        return new ModelInspection(file, model, model is null ? error : "", skipped, engine);
    }

    /// <summary>World bounds of every mesh of the template in its rest pose (empty for a model without meshes).</summary>
    public Bounds? Bounds
    {
        get
        {
            if (Template is null) return null;
            Bounds? all = null;
            foreach (var r in Template.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.Mesh is not { Vertices.Length: > 0 }) continue;
                var b = r.Bounds;
                all = all is { } a ? a.Encapsulate(b.Min).Encapsulate(b.Max) : b;
            }
            return all;
        }
    }

    /// <summary>Triangles drawn, counting each node that uses a mesh.</summary>
    public long Triangles
    {
        get
        {
            if (Template is null) return 0;
            long n = 0;
            foreach (var r in Template.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.Mesh is not { } mesh) continue;
                for (int s = 0; s < mesh.SubMeshCount; s++) n += mesh.GetTriangles(s).Length / 3;
            }
            return n;
        }
    }

    public long Vertices => Template?.Meshes.Sum(m => (long)m.Vertices.Length) ?? 0;

    /// <summary>What each material uses past a plain colour, in words an author knows from the exporter.</summary>
    public static IEnumerable<string> Features(EngineMaterial m)
    {
        if (m.MainTexture is { } main) yield return $"base colour texture {main.Width}×{main.Height}";
        if (m.Transparent) yield return "see-through (BLEND)";
        if (m.AlphaCutoff is { } cut && !m.Transparent) yield return $"cut out (MASK, cutoff {cut:0.##})";
        if (m.Unlit) yield return "unlit";
        if (m.DoubleSided) yield return "double-sided";
        if (!m.Unlit) yield return m.Metallic >= 0.5f ? $"metal (roughness {m.Roughness:0.##})" : $"non-metal (roughness {m.Roughness:0.##})";
        if (m.GetTexture(EngineMaterial.MetallicRoughnessProperty) is not null) yield return "metal-roughness texture";
        if (m.GetTexture(EngineMaterial.NormalMapProperty) is not null) yield return "normal map";
        if (m.GetTexture(EngineMaterial.OcclusionProperty) is not null) yield return "occlusion texture";
        if (m.Emission != System.Numerics.Vector3.Zero)
            yield return m.GetTexture(EngineMaterial.EmissionProperty) is null ? "glows (emissive colour)" : "glows (emissive texture)";
        foreach (var property in m.TexturePropertyNames)
        {
            var mapping = m.GetMapping(property);
            if (mapping.UvSet == 1) yield return $"{Short(property)} on the second texture-coordinate set";
            if (mapping with { UvSet = 0 } != Mobrel.Engine.Rendering.TextureMapping.Identity) yield return $"{Short(property)} moved (texture transform)";
        }
    }

    private static string Short(string property) => property switch
    {
        EngineMaterial.MainTexProperty => "base colour texture",
        EngineMaterial.NormalMapProperty => "normal map",
        EngineMaterial.OcclusionProperty => "occlusion texture",
        EngineMaterial.EmissionProperty => "emissive texture",
        EngineMaterial.MetallicRoughnessProperty => "metal-roughness texture",
        _ => property,
    };
}
