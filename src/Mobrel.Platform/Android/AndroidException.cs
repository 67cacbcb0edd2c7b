namespace Mobrel.Platform.Android;

/// <summary>An exception thrown on the Android side of a bridge call, with the Java exception's class name in the message.</summary>
public sealed class AndroidException : Exception
{
    public AndroidException(string message) : base(message) { }
}
