using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Colouring;

/// <summary>
/// Captures what the main camera shows (the camera picture with the printed page) without the 3D content, at screen
/// size, and keeps it as "colorMappingTempImg.jpg" in the data directory (written off the main thread, atomically).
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

    /// <summary>
    /// Hides <paramref name="arContents"/>, captures the main camera at screen size, writes the JPEG, and shows the
    /// content again as it was. Returns the capture (the caller owns it), or null when there is nothing to capture
    /// with (no main camera, no capture service); those cases are logged. The file follows off the main thread.
    /// </summary>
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
        // Kept as a file off this thread: the capture's frame pays for the capture alone. The texture is the caller's
        // from now on, so the file is encoded from a picture of its own over the same bytes.
        CaptureFiles.Of(engine).WriteJpeg(engine.DataDirectory.File(TEMP_FILE_NAME), new Texture2D(picture.Width, picture.Height, picture.Format, picture.Pixels), JpegQuality);
        return picture;
    }
}
