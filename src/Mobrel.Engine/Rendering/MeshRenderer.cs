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

    /// <inheritdoc/>
    public override Bounds Bounds => (Mesh?.Bounds ?? default).Transformed(Transform.LocalToWorldMatrix);
}
