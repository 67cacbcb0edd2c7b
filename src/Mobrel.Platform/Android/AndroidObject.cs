namespace Mobrel.Platform.Android;

/// <summary>
/// An object on the Android side, reached through the engine's bridge: methods are called by name with their
/// arguments, as the bridge does on a phone. A method the object does not have throws <see cref="AndroidException"/>.
/// </summary>
public abstract class AndroidObject
{
    protected AndroidObject(string className) => ClassName = className;

    /// <summary>The Java class name.</summary>
    public string ClassName { get; }

    /// <summary>Calls a method; the result is an object, or null for a null reference.</summary>
    public AndroidObject? Call(string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        return Invoke(methodName, args ?? Array.Empty<object?>());
    }

    protected virtual AndroidObject? Invoke(string methodName, object?[] args) =>
        throw new AndroidException($"java.lang.NoSuchMethodError: no method {methodName} with {args.Length} argument(s) in {ClassName}");

    public override string ToString() => ClassName;
}
