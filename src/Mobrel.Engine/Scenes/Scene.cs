using Mobrel.Engine.Core;

namespace Mobrel.Engine.Scenes;

/// <summary>An open scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name as registered in the catalogue.</summary>
    public string Name { get; }

    /// <summary>Position in the catalogue; -1 for scenes outside it (the persistent scene, the empty start scene).</summary>
    public int BuildIndex { get; }

    internal List<SceneObject> Roots { get; } = new();

    /// <summary>The scene's root objects in sibling order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => Roots;

    /// <summary>Name and build index, for logs.</summary>
    public override string ToString() => $"Scene '{Name}' ({BuildIndex})";
}
