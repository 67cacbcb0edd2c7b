namespace Mobrel.Engine.Scenes;

/// <summary>The scenes the app knows, by name and build index (registration order); each is built by code.</summary>
public sealed class SceneCatalog
{
    private readonly List<(string Name, Action<SceneContext> Build)> entries = new();

    /// <summary>Adds a scene; its build index is the number of scenes registered before it.</summary>
    public int Register(string name, Action<SceneContext> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is registered twice.", nameof(name));
        entries.Add((name, build));
        return entries.Count - 1;
    }

    /// <summary>Number of registered scenes; build indexes run from 0 to one less.</summary>
    public int Count => entries.Count;

    /// <summary>
    /// The build index of the scene registered as <paramref name="name"/> (exact, case-sensitive), or −1.
    /// </summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < entries.Count; i++) if (entries[i].Name == name) return i;
        return -1;
    }

    /// <summary>The name of the scene at <paramref name="index"/> (throws outside the catalogue).</summary>
    public string NameOf(int index) => entries[index].Name;

    /// <summary>
    /// How much of a scene is available to open, 0 to 1. Scenes are built by code and need no streaming, so every
    /// registered scene is fully available (1); an index outside the catalogue gives 0.
    /// </summary>
    public float StreamProgress(int buildIndex) => buildIndex >= 0 && buildIndex < entries.Count ? 1f : 0f;

    internal Action<SceneContext> BuilderOf(int index) => entries[index].Build;
}
