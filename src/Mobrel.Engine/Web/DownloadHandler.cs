using System.Text;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Web;

/// <summary>
/// Takes in the body of a web request. Handlers that turn the body into something (a texture, a bundle) do that
/// work off the main thread and hand the result over when the request completes on the main thread.
/// </summary>
public abstract class DownloadHandler
{
    private string? text;

    /// <summary>The body bytes, for handlers that keep them; null before completion and after release.</summary>
    public byte[]? Data { get; private protected set; }

    /// <summary>The body as UTF-8 text (a byte-order mark is dropped); null when there is no body.</summary>
    public string? Text
    {
        get
        {
            if (text is null && Data is { } d)
            {
                var span = d.AsSpan();
                if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
                text = Encoding.UTF8.GetString(span);
            }
            return text;
        }
    }

    /// <summary>Why the handler has no content (the request's error, or what was wrong with the body); null otherwise.</summary>
    public string? Error { get; private protected set; }

    /// <summary>
    /// Whether the handler has finished with the body (set on the main thread when the request completes).
    /// </summary>
    public bool IsDone { get; private set; }

    /// <summary>Runs off the main thread once the body is in: turns it into the handler's content.</summary>
    internal virtual object? Prepare(GameEngine engine, WebRequestResult result, byte[] body, out string? error)
    {
        error = null;
        return null;
    }

    /// <summary>Runs on the main thread when the request completes.</summary>
    internal void Complete(WebRequest request, TransferOutcome outcome)
    {
        IsDone = true;
        OnComplete(request, outcome);
    }

    private protected virtual void OnComplete(WebRequest request, TransferOutcome outcome)
    {
        Data = outcome.Body;
        if (outcome.Result != WebRequestResult.Success) Error = outcome.Error;
    }

    /// <summary>Drops the buffers and content references.</summary>
    internal virtual void Release()
    {
        Data = null;
        text = null;
    }
}
