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

    public int Count => items.Count;

    public Component this[int index] => items[index];

    public List<Component>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
