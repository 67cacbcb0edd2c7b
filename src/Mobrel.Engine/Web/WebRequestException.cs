namespace Mobrel.Engine.Web;

/// <summary>Raised by a download handler that refuses to hand over content (a bundle after an HTTP error status); the message is the request's error text.</summary>
public sealed class WebRequestException(string message) : Exception(message);
