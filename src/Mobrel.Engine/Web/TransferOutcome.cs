namespace Mobrel.Engine.Web;

/// <summary>What the background transfer hands to the main thread: the end result, the reply and the handler's prepared content.</summary>
internal sealed class TransferOutcome
{
    public WebRequestResult Result { get; init; }

    public string? Error { get; init; }

    public long ResponseCode { get; init; }

    public IReadOnlyDictionary<string, string> Headers { get; init; } = Empty;

    public byte[]? Body { get; init; }

    /// <summary>What the download handler made of the body off the main thread (a texture, a bundle).</summary>
    public object? Prepared { get; set; }

    public string? PrepareError { get; set; }

    /// <summary>Where the body came from when the request used a cache.</summary>
    public CacheSource Source { get; init; }

    /// <summary>The failures that were retried (or that sent the request to its kept copy), oldest first.</summary>
    public IReadOnlyList<string> Notes { get; set; } = [];

    /// <summary>Whether a kept copy failed its check on the way and was removed.</summary>
    public bool DamagedCopyRemoved { get; set; }

    /// <summary>Keeps the body in the cache; run once the handler has accepted the body.</summary>
    public Action? Keep { get; set; }

    public static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();

    public static TransferOutcome Failed(WebRequestResult result, string error, long code = 0) => new() { Result = result, Error = error, ResponseCode = code };
}
