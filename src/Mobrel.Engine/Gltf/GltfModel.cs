using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Gltf;

/// <summary>What a glTF import made: the template root and the assets below it.</summary>
public sealed class GltfModel
{
    internal GltfModel(SceneObject root, IReadOnlyList<AnimationClip> clips, IReadOnlyList<Mesh> meshes,
        IReadOnlyList<Material> materials, IReadOnlyList<Texture2D> textures)
    {
        Root = root;
        Clips = clips;
        Meshes = meshes;
        Materials = materials;
        Textures = textures;
    }

    /// <summary>The object template of the model (outside every scene).</summary>
    public SceneObject Root { get; }

    /// <summary>The node animations, in file order, named like the glTF animations.</summary>
    public IReadOnlyList<AnimationClip> Clips { get; }

    /// <summary>The meshes made for the model, shared by its renderers and every copy of it.</summary>
    public IReadOnlyList<Mesh> Meshes { get; }

    /// <summary>The materials made for the model, shared by its renderers and every copy of it.</summary>
    public IReadOnlyList<Material> Materials { get; }

    /// <summary>The textures decoded from the file, used by the model's materials.</summary>
    public IReadOnlyList<Texture2D> Textures { get; }

    /// <summary>The clip of that name, or null.</summary>
    public AnimationClip? FindClip(string name)
    {
        foreach (var c in Clips) if (c.Name == name) return c;
        return null;
    }
}
