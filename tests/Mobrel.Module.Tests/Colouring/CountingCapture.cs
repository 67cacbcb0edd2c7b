using Mobrel.Engine.Rendering;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>Passes captures on to the run's own capture service, counting them; can fail one on demand.</summary>
internal sealed class CountingCapture(ICaptureService inner) : ICaptureService
{
    public int Captures { get; private set; }

    public Exception? FailNext { get; set; }

    public Texture2D CaptureCamera(Camera camera, int width, int height)
    {
        Captures++;
        if (FailNext is { } fail)
        {
            FailNext = null;
            throw fail;
        }
        return inner.CaptureCamera(camera, width, height);
    }

    public Texture2D CaptureScreen() => inner.CaptureScreen();
}
