namespace Mobrel.Engine.Rendering;

/// <summary>
/// Reads rendered pixels back into textures; the window attaches it as an engine service. Captures happen at once,
/// inside the calling frame, and show the scene as it is at the call (objects deactivated just before are not seen).
/// </summary>
public interface ICaptureService
{
    /// <summary>
    /// Renders <paramref name="camera"/> (its clear, background and content, no UI) into a fresh target of the given
    /// size and returns its pixels as an RGB texture (8 bits a channel), top row first. The caller owns the texture.
    /// </summary>
    Texture2D CaptureCamera(Camera camera, int width, int height);

    /// <summary>Renders the whole screen (every camera and canvas) and returns it as an RGB texture, top row first.</summary>
    Texture2D CaptureScreen();
}
