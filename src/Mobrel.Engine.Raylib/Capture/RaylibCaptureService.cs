/*
 * Serves picture requests by checking the arguments and the calling thread, then handing the
 * stored engine to the window's own frame renderer and returning its texture.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.Rendering;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Raylib.Capture;

/// <summary>The window's <see cref="ICaptureService"/>: renders on the spot into a target of its own and reads it back.</summary>
internal sealed class RaylibCaptureService : ICaptureService
{
    private readonly GameEngine engine;
    private readonly FrameRenderer renderer;
    /// <summary>
    /// The host passes the window's AssertThread, which throws InvalidOperationException off the
    /// thread that opened the window.
    /// </summary>
    private readonly Action assertThread;

    public RaylibCaptureService(GameEngine engine, FrameRenderer renderer, Action assertThread)
    {
        this.engine = engine;
        this.renderer = renderer;
        this.assertThread = assertThread;
    }

    public Texture2D CaptureCamera(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        // Zero is refused like a negative: 640 by 0 throws before any rendering.
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A capture needs a positive size.");
        assertThread();
        return renderer.CaptureCamera(engine, camera, width, height);
    }

    public Texture2D CaptureScreen()
    {
        // Must precede the renderer call, since only the window's thread owns the graphics
        // context.
        assertThread();
        return renderer.CaptureScreen(engine);
    }
}
