using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Web;

/// <summary>Decodes a PNG or JPEG body into a texture (off the main thread). The body bytes are not kept.</summary>
public sealed class TextureDownloadHandler : DownloadHandler
{
    /// <summary>The decoded texture; null when the request failed or the body was not an image (see <see cref="DownloadHandler.Error"/>).</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The texture of a completed texture request, or null.</summary>
    public static Texture2D? GetContent(WebRequest request) => (request?.DownloadHandler as TextureDownloadHandler)?.Texture;

    internal override object? Prepare(GameEngine engine, WebRequestResult result, byte[] body, out string? error)
    {
        error = null;
        if (result != WebRequestResult.Success) return null;
        var t = ImageCodec.DecodeToTexture(body, out var e);
        if (t is null) error = e;
        return t;
    }

    private protected override void OnComplete(WebRequest request, TransferOutcome outcome)
    {
        if (outcome.Result != WebRequestResult.Success)
        {
            Error = outcome.Error;
            return;
        }
        Texture = outcome.Prepared as Texture2D;
        if (Texture is null) Error = outcome.PrepareError ?? "The reply is not an image.";
    }

    internal override void Release()
    {
        base.Release();
        Texture = null;
    }
}
