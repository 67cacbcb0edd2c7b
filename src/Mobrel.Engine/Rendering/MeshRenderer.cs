namespace Mobrel.Engine.Rendering;

/// <summary>Draws a mesh; sub-mesh i uses the material in slot i (the last material serves extra sub-meshes).</summary>
public sealed class MeshRenderer : Renderer
{
    private List<Material?> materials = new();

    /// <summary>The mesh drawn; null draws nothing. Shared meshes may be drawn by many renderers.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material slots in order. Setting replaces the list with a copy of the given one.</summary>
    public IReadOnlyList<Material?> Materials
    {
        get => materials;
        set => materials = new List<Material?>(value);
    }

    /// <summary>The first material, or null.</summary>
    public Material? Material
    {
        get => materials.Count > 0 ? materials[0] : null;
        set
        {
            if (materials.Count == 0) materials.Add(value);
            else materials[0] = value;
        }
    }

    /// <summary>
    /// The joints that deform the mesh, for a skinned mesh; null for a rigid one. Each copy of a model has its own.
    /// </summary>
    public SkinBinding? Skin { get; set; }

    /// <summary>
    /// How much of each of the mesh's morph targets is shown (one weight a target; missing ones count 0). Each copy
    /// of a model has its own; animations of weights write here.
    /// </summary>
    public float[]? MorphWeights { get; set; }

    /// <summary>
    /// World-space bounds. A skinned mesh's bounds hold every pose of its clips (<see cref="SkinBinding.PoseBounds"/>),
    /// so they do not change while it plays; a morphing mesh's hold all its targets.
    /// </summary>
    public override Bounds Bounds => (Skin is { } skin ? skin.PoseBounds : Mesh?.Bounds ?? default).Transformed(Transform.LocalToWorldMatrix);
}
