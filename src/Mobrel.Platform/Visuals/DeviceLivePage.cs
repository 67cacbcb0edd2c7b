using System.Numerics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Platform.Visuals;

/// <summary>
/// The live page of runs without a window: each target pixel goes through the page's homography to a point of the
/// phone's view and is traced there, as the headless capture traces it, so the page as the camera sees it now
/// (painting included) comes out upright. Traced in software, the page is at most <see cref="MaxSide"/> a side, and
/// the request is done at once, in the frame it is made.
/// </summary>
internal sealed class DeviceLivePage : ILivePageService
{
    /// <summary>Largest side of a page traced here.</summary>
    public const int MaxSide = 128;

    private readonly DeviceCameraCapture capture;
    private readonly float[] homography = new float[9];
    private Vector3[] tintScratch = [];

    public DeviceLivePage(DeviceCameraCapture capture) => this.capture = capture;

    public Texture2D CreatePage(int width, int height)
    {
        float scale = Math.Min(1f, MaxSide / (float)Math.Max(width, height));
        int w = Math.Max(16, (int)MathF.Round(width * scale)), h = Math.Max(16, (int)MathF.Round(height * scale));
        return new Texture2D(w, h, TextureFormat.Rgba32) { Name = "Live page" };
    }

    public void Request(LivePageRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var camera = request.Camera;
        var target = request.Target;
        int w = target.Width, h = target.Height;
        if (camera is null || !capture.World.IsDeviceCamera(camera) || target.Format != TextureFormat.Rgba32 || !request.TryHomography(w, h, homography))
        {
            request.Pending = false;
            return;
        }
        var m = homography;
        var tints = capture.PageTints(ref tintScratch);
        var gains = request.Gains;
        var pixels = target.Pixels;
        float viewH = request.ViewHeight;
        request.ClearMargin();
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float iw = 1f / (m[6] * px + m[7] * py + 1f);
                float u = (m[0] * px + m[1] * py + m[2]) * iw, v = (m[3] * px + m[4] * py + m[5]) * iw;
                // View pixels count from the top; screen points from the bottom.
                var ray = camera.ScreenPointToRay(new Vector2(u, viewH - v));
                var seen = capture.See(ray.Origin, ray.Direction, tints);
                byte r = ToByte(seen.X), g = ToByte(seen.Y), b = ToByte(seen.Z);
                request.CountMargin(x, y, w, h, r, g, b);
                int i = (y * w + x) * 4;
                pixels[i] = ToByte(seen.X * gains.X);
                pixels[i + 1] = ToByte(seen.Y * gains.Y);
                pixels[i + 2] = ToByte(seen.Z * gains.Z);
                pixels[i + 3] = 255;
            }
        }
        target.Apply();
        request.Pending = false;
        request.CompletedFrame = capture.World.Engine.Time.FrameCount;
        request.Completed++;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
