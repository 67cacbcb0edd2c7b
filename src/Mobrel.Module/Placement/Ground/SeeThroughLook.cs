using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Placement.Ground;

/// <summary>
/// The preview look of a model: every material it wears, in a see-through copy. Each of the model's own materials
/// gets one copy, made the first time it is needed, and the switch goes both ways by swapping a slot's material
/// for its copy or back. So a model keeps its own colours, and whatever chose its materials meanwhile (the
/// language switch picks one label material after the model was handed over) is kept too.
/// </summary>
public sealed class SeeThroughLook
{
    /// <summary>How opaque the see-through copies are, relative to their originals.</summary>
    public const float PreviewOpacity = 0.5f;

    private readonly Dictionary<Material, Material> seeThroughOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Material, Material> originalOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Material?> scratch = new();

    /// <summary>Whether <paramref name="material"/> is one of the see-through copies made here.</summary>
    public bool IsSeeThroughCopy(Material material) => originalOf.ContainsKey(material);

    /// <summary>The see-through copy of a material (made once).</summary>
    public Material SeeThrough(Material material)
    {
        if (originalOf.ContainsKey(material)) return material;
        if (!seeThroughOf.TryGetValue(material, out var copy))
        {
            copy = material.Clone();
            copy.Transparent = true;
            copy.Color = copy.Color.WithAlpha(copy.Color.A * PreviewOpacity);
            seeThroughOf[material] = copy;
            originalOf[copy] = material;
        }
        return copy;
    }

    /// <summary>
    /// Dresses the renderer in see-through copies or in its own materials. Nothing is allocated when the renderer
    /// already looks right, so this can run every frame.
    /// </summary>
    public void Apply(MeshRenderer renderer, bool seeThrough)
    {
        var slots = renderer.Materials;
        bool change = false;
        for (int i = 0; i < slots.Count && !change; i++) change = Wanted(slots[i], seeThrough) != slots[i];
        if (!change) return;
        scratch.Clear();
        for (int i = 0; i < slots.Count; i++) scratch.Add(Wanted(slots[i], seeThrough));
        renderer.Materials = scratch;
        scratch.Clear();
    }

    /// <summary>Forgets every copy (a new model brings its own materials).</summary>
    public void Clear()
    {
        seeThroughOf.Clear();
        originalOf.Clear();
    }

    private Material? Wanted(Material? slot, bool seeThrough)
    {
        if (slot is null) return null;
        if (seeThrough) return SeeThrough(slot);
        return originalOf.TryGetValue(slot, out var original) ? original : slot;
    }
}
