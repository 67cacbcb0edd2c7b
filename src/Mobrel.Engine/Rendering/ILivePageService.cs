namespace Mobrel.Engine.Rendering;

/// <summary>
/// Redraws a flat picture of a printed page from what a camera sees behind its content, frame after frame: the
/// quadrilateral the page covers is rectified into an upright picture on the GPU (in the window) or by the device's
/// own stand-in (without one). The platform layer attaches one as an engine service; a window puts its own in place.
/// </summary>
public interface ILivePageService
{
    /// <summary>
    /// The picture a live page is drawn into, at most <paramref name="width"/> × <paramref name="height"/> (a stand-in
    /// that draws in software may make it smaller). It starts blank: wear it once a request has been completed.
    /// </summary>
    Texture2D CreatePage(int width, int height);

    /// <summary>
    /// Asks for <see cref="LivePageRequest.Target"/> to be redrawn from what <see cref="LivePageRequest.Camera"/> shows
    /// behind its content in this frame. <see cref="LivePageRequest.CompletedFrame"/> says when it has been.
    /// </summary>
    void Request(LivePageRequest request);
}
