namespace Mobrel.ContentKit.Authoring;

/// <summary>A model file the tool will not take; the message is the one line the author reads.</summary>
public sealed class ModelRefusedException(string message) : Exception(message);
