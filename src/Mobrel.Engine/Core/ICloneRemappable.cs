namespace Mobrel.Engine.Core;

/// <summary>
/// A value held by a component that needs its own copy when the component is cloned (event lists, for example).
/// <paramref name="map"/> turns an object or component of the template into its copy (or returns it unchanged).
/// </summary>
public interface ICloneRemappable
{
    object CloneRemapped(Func<object?, object?> map);
}
