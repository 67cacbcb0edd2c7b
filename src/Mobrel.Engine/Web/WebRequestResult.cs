namespace Mobrel.Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still on its way.</summary>
    InProgress,

    /// <summary>The server answered with a success status (or the file was read).</summary>
    Success,

    /// <summary>No answer: no network, host not found, connection refused or lost, aborted, timed out, file missing.</summary>
    ConnectionError,

    /// <summary>The server answered with an HTTP error status; the error text is its status line.</summary>
    ProtocolError,

    /// <summary>An answer came but could not be taken in (too large, undecodable content encoding).</summary>
    DataProcessingError,
}
