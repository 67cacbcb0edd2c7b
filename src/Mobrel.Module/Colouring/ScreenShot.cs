using System.Runtime.CompilerServices;
using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Colouring;

/// <summary>
/// Captures what the main camera shows (the camera picture with the printed page) without the 3D content, at screen
/// size, and keeps it as "colorMappingTempImg.jpg" in the data directory.
/// </summary>
/// <remarks>
/// The capture itself is the engine's <see cref="ICaptureService"/>: it renders the camera into a target of its own,
/// reads it back and puts the camera's own target back, whatever happens. Nothing is kept between captures (no
/// render target lives on to be reused, and no engine's texture sits in a static another engine could see). The
/// content is hidden for the capture and then put back exactly as it was: a model that lost its page stays hidden.
/// </remarks>
public static class ScreenShot
{
    public const string TEMP_FILE_NAME = "colorMappingTempImg.jpg";

    /// <summary>JPEG quality of both files of a capture.</summary>
    public const int JpegQuality = 75;

    // The JPEG of a capture, so the request that follows in the same frame writes the same bytes without encoding
    // the same picture twice. Keyed weakly by the texture: it goes with it.
    private static readonly ConditionalWeakTable<Texture2D, EncodedCapture> Encoded = new();

    private sealed record EncodedCapture(int Version, byte[] Jpeg);

    /// <summary>
    /// Hides <paramref name="arContents"/>, captures the main camera at screen size, writes the JPEG, and shows the
    /// content again as it was. Returns the capture (the caller owns it), or null when there is nothing to capture
    /// with (no main camera, no capture service); those cases are logged.
    /// </summary>
    /// <exception cref="IOException">The data directory could not be written.</exception>
    public static Texture2D? GetScreenShot(SceneObject arContents)
    {
        ArgumentNullException.ThrowIfNull(arContents);
        var engine = arContents.Engine;
        var camera = engine.FindMainCamera<Camera>();
        var capture = engine.TryGetService<ICaptureService>();
        if (camera is null || capture is null)
        {
            engine.Log.Error(camera is null
                ? "Colouring: there is no main camera to capture the page with."
                : "Colouring: this run has no capture service (no window and no stand-in), so the page cannot be captured.");
            return null;
        }
        int w = Math.Max(1, engine.Screen.Width), h = Math.Max(1, engine.Screen.Height);
        bool wasActive = arContents.ActiveSelf;
        Texture2D picture;
        arContents.SetActive(false);
        try
        {
            picture = capture.CaptureCamera(camera, w, h);
        }
        finally
        {
            arContents.SetActive(wasActive);
        }
        try
        {
            File.WriteAllBytes(engine.DataDirectory.File(TEMP_FILE_NAME), EncodeJpeg(picture));
        }
        catch
        {
            picture.Release();
            throw;
        }
        return picture;
    }

    /// <summary>The capture's JPEG at <see cref="JpegQuality"/>, encoded once per picture and change.</summary>
    internal static byte[] EncodeJpeg(Texture2D picture)
    {
        if (Encoded.TryGetValue(picture, out var known) && known.Version == picture.Version) return known.Jpeg;
        var jpeg = ImageCodec.EncodeJpeg(picture, JpegQuality);
        Encoded.AddOrUpdate(picture, new EncodedCapture(picture.Version, jpeg));
        return jpeg;
    }
}
