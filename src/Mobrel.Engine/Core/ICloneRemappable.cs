namespace Mobrel.Engine.Core;

/// <summary>
/// A value held by a component that needs its own copy when the component is cloned (event lists, for example).
/// The <c>map</c> given to <see cref="CloneRemapped"/> turns an object or component of the template into its
/// copy (or returns it unchanged).
/// </summary>
public interface ICloneRemappable
{
    /// <summary>
    /// A copy for the cloned component, with template references turned into the copy's through <paramref
    /// name="map"/>.
    /// </summary>
    object CloneRemapped(Func<object?, object?> map);
}
