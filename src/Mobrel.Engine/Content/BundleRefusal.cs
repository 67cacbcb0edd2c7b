namespace Mobrel.Engine.Content;

/// <summary>Raised inside the reader when the data is not a content bundle; never leaves it.</summary>
internal sealed class BundleRefusal(string reason) : Exception(reason);
