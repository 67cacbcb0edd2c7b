using System.Collections;

namespace Mobrel.Engine.Core;

/// <summary>
/// An object's components as a read-only list. Its enumerator is a struct, so <c>foreach</c> over an object's
/// components allocates nothing (the frame loop and the UI walk do this for every object every frame).
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    private readonly List<Component> items;

    internal ComponentList(List<Component> items) => this.items = items;

    /// <summary>Number of components, the transform included.</summary>
    public int Count => items.Count;

    /// <summary>The component at <paramref name="index"/>; the transform is first.</summary>
    public Component this[int index] => items[index];

    /// <summary>A struct enumerator, so <c>foreach</c> allocates nothing.</summary>
    public List<Component>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
