using Mobrel.Engine.Content;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Web;

/// <summary>
/// Turns the body into a <see cref="ContentBundle"/> (off the main thread). After an HTTP error status it refuses:
/// there is no bundle, <see cref="IsRefused"/> is set and <see cref="GetContent"/> throws with the request's error
/// text. A body that is not a bundle gives no bundle and the reason in <see cref="DownloadHandler.Error"/>. The
/// handler keeps no body bytes and nothing keeps the bundle loaded: its owner unloads it (a request with a
/// <see cref="Caching.ContentCache"/> keeps the body on disk for the next request, never the bundle).
/// </summary>
public sealed class BundleDownloadHandler : DownloadHandler
{
    /// <summary>Largest reply taken in for a bundle: its unpacked limit and room for the archive's own records.</summary>
    public const long MaxBodyBytes = ContentBundle.MaxUnpackedBytes + 1024 * 1024;

    /// <summary>
    /// The bundle read from the body, or null until done or when the body was no bundle (see <see
    /// cref="DownloadHandler.Error"/>). Whoever takes it unloads it.
    /// </summary>
    public ContentBundle? Bundle { get; private set; }

    /// <summary>True when the server answered with an HTTP error status.</summary>
    public bool IsRefused { get; private set; }

    /// <summary>
    /// The bundle of a completed bundle request: null when the transfer failed or the body was not a bundle.
    /// Throws <see cref="WebRequestException"/> (message: the request's error text) after an HTTP error status.
    /// </summary>
    public static ContentBundle? GetContent(WebRequest request)
    {
        if (request?.DownloadHandler is not BundleDownloadHandler h) return null;
        if (h.IsRefused) throw new WebRequestException(request.Error ?? "HTTP error");
        return h.Bundle;
    }

    internal override object? Prepare(GameEngine engine, WebRequestResult result, byte[] body, out string? error)
    {
        error = null;
        if (result != WebRequestResult.Success) return null;
        var bundle = ContentBundle.LoadFromMemory(engine, body, out var e);
        if (bundle is null) error = e;
        return bundle;
    }

    private protected override void OnComplete(WebRequest request, TransferOutcome outcome)
    {
        if (outcome.Result == WebRequestResult.ProtocolError) IsRefused = true;
        if (outcome.Result != WebRequestResult.Success)
        {
            Error = outcome.Error;
            return;
        }
        Bundle = outcome.Prepared as ContentBundle;
        if (Bundle is null) Error = outcome.PrepareError ?? "Not a content bundle.";
    }

    internal override void Release()
    {
        base.Release();
        Bundle = null;
    }
}
