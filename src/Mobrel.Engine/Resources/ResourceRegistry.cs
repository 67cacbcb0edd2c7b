namespace Mobrel.Engine.Resources;

/// <summary>
/// Built-in resources by path ("Sprites/butterfly", "ChairBody", …): materials, object templates, sprites, texts,
/// sounds. The scene project fills it at start-up; a missing path (or a resource of another type) yields nothing.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> loaded = new(StringComparer.Ordinal);

    /// <summary>Registers a resource that already exists.</summary>
    public void Register(string path, object asset)
    {
        loaded[path] = asset;
        factories.Remove(path);
    }

    /// <summary>Registers a resource made on first use.</summary>
    public void RegisterLazy(string path, Func<object?> factory)
    {
        loaded.Remove(path);
        factories[path] = factory;
    }

    /// <summary>
    /// Whether a resource is registered or made at <paramref name="path"/> (paths are case-sensitive).
    /// </summary>
    public bool Contains(string path) => loaded.ContainsKey(path) || factories.ContainsKey(path);

    /// <summary>Every registered path, sorted ordinally. Allocates; for tools and diagnostics.</summary>
    public IEnumerable<string> Paths => loaded.Keys.Concat(factories.Keys).Distinct().OrderBy(p => p, StringComparer.Ordinal);

    /// <summary>The resource at <paramref name="path"/> as T, or null.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (path is null) return null;
        if (!loaded.TryGetValue(path, out var asset))
        {
            if (!factories.TryGetValue(path, out var f)) return null;
            asset = f();
            loaded[path] = asset;
            factories.Remove(path);
        }
        // Object templates are also reachable through their components ("load the transform resource").
        if (asset is Core.SceneObject template && asset is not T) return template.GetComponent<T>();
        return asset as T;
    }
}
