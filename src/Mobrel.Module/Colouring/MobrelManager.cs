using System.Collections;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Routines;
using Mobrel.Engine.Web;

namespace Mobrel.Module.Colouring;

/// <summary>
/// The image side of colouring: where the page box's corners fall on the screen, the rectification request to the
/// native rectifier, and reading its result back as a texture. One lives in the colouring scene; the session finds
/// it through <see cref="MobrelSingleton{T}.Instance"/>.
/// </summary>
public sealed class MobrelManager : MobrelSingleton<MobrelManager>
{
    public const string RESULT_FILE_NAME = "mobrel.jpg";

    /// <summary>Said on each capture while the native rectifier is not beside the app.</summary>
    public const string MissingLibraryLog = "Colouring: the page rectifier (native library MobrelColorMap) is not installed beside the app, so the colours cannot be taken. Build the app with CMake and a C compiler installed.";

    /// <summary>The page box's material: it is never seen.</summary>
    public Material? transparentMat;

    /// <summary>For tests: treat the native rectifier as missing on this thread.</summary>
    [ThreadStatic] internal static bool NativeDisabled;

    /// <summary>Forgets the cached instance and puts the calling thread's native switch back on.</summary>
    public static new void ResetStatics()
    {
        MobrelSingleton<MobrelManager>.ResetStatics();
        NativeDisabled = false;
    }

    /// <summary>
    /// The corner array of <paramref name="cube"/> (the page box): its mesh vertices 14, 13, 12 and 15 (the bottom-
    /// right, top-right, top-left and bottom-left corners of the page, whose frame has +X to the right edge and −Z
    /// to the top edge) through its full transform and the main camera, as (x, y) pixels of a screen capture: origin
    /// top left, y down, neither rounded nor clamped.
    /// </summary>
    public float[] CalculateMarkerImageVertex(SceneObject cube)
    {
        ArgumentNullException.ThrowIfNull(cube);
        var corners = new float[8];
        var mesh = cube.GetComponent<MeshRenderer>()?.Mesh
            ?? throw new InvalidOperationException($"The page box '{cube.Name}' has no mesh.");
        if (mesh.Vertices.Length < 16) throw new InvalidOperationException($"The page box's mesh has {mesh.Vertices.Length} vertices; a box has 24.");
        if (!TryMarkerImageVertex(cube, corners)) throw new InvalidOperationException("There is no main camera to project the page with.");
        return corners;
    }

    /// <summary>
    /// The corner array of <paramref name="cube"/> written into <paramref name="corners"/> (eight floats), as
    /// <see cref="CalculateMarkerImageVertex"/> gives it, without allocating; false (and nothing written) when the box
    /// has no box mesh or there is no main camera.
    /// </summary>
    public bool TryMarkerImageVertex(SceneObject cube, Span<float> corners)
    {
        ArgumentNullException.ThrowIfNull(cube);
        if (corners.Length < 8) throw new ArgumentException("The corner array holds eight floats.", nameof(corners));
        var vertices = cube.GetComponent<MeshRenderer>()?.Mesh?.Vertices;
        if (vertices is null || vertices.Length < 16) return false;
        var camera = Engine.FindMainCamera<Camera>();
        if (camera is null) return false;
        var toWorld = cube.Transform.LocalToWorldMatrix;
        float h = Engine.Screen.Height;
        for (int i = 0; i < 4; i++)
        {
            var screen = camera.WorldToScreenPoint(Vector3.Transform(vertices[CornerVertex(i)], toWorld));
            corners[2 * i] = screen.X;
            corners[2 * i + 1] = h - screen.Y;
        }
        return true;
    }

    // The box vertices of the corner array, in its order.
    private static int CornerVertex(int i) => i switch { 0 => 14, 1 => 13, 2 => 12, _ => 15 };

    /// <summary>
    /// Has the native rectifier turn the page region of <paramref name="srcTexture"/> bounded by <paramref name="src"/>
    /// into an upright <paramref name="width"/> × <paramref name="height"/> picture, in memory, and calls
    /// <paramref name="callback"/> with it in the next frame (so a run of fixed frames always takes the colours in the
    /// same frame, and the duration is engine time). The rectification runs in the frame of the request, as the
    /// capture does. "mobrel.jpg" is written off this thread afterwards, atomically, holding the rectified page. Without a result (no rectifier, refused corners or size) there is no callback, the reason
    /// is logged, and no earlier "mobrel.jpg" is left to pass for this capture's page.
    /// </summary>
    public void ProcessColoredMapTexture(Texture2D srcTexture, float[]? src, int height, int width, Action<Texture2D?> callback)
    {
        ArgumentNullException.ThrowIfNull(srcTexture);
        ArgumentNullException.ThrowIfNull(callback);
        var path = Engine.DataDirectory.File(RESULT_FILE_NAME);
        var files = CaptureFiles.Of(Engine);
        if (NativeDisabled || !ColorMapNative.HasInMemoryEntry)
        {
            Engine.Log.Error(MissingLibraryLog);
            files.Delete(path);
            files.Release();
            return;
        }
        if (src is not { Length: >= 8 } || width <= 0 || height <= 0 || (long)width * height > MaxPagePixels)
        {
            Engine.Log.Info($"Colouring: the page rectifier gave no page ({ColorMapNative.StatusText(1)}); nothing changes on the model.");
            files.Delete(path);
            files.Release();
            return;
        }
        var rgb = RgbOf(srcTexture);
        int sw = srcTexture.Width, sh = srcTexture.Height;
        var corners = (float[])src.Clone();
        var standIn = ColorMapNative.StandIn;
        // Here and now, in the frame of Play, as the capture is: a few milliseconds on this thread and one helper, where
        // a worker of the pool may wait longer than that to be given a processor on a busy machine.
        var page = new byte[width * height * 3];
        int status;
        if (standIn is not null) status = standIn(path);
        else ColorMapNative.RectifyPixels(rgb, sw, sh, corners, page, height, width, RectifyThreads, out status);
        StartRoutine(TakeRectified(status, page, path, width, height, callback));
    }

    /// <summary>
    /// Threads the rectifier of Play uses: a page is a few milliseconds of work, and more threads than two gain little
    /// on an idle machine and lose much on a busy one (the slowest of them to be given a processor sets the pace).
    /// </summary>
    public static int RectifyThreads => Environment.ProcessorCount >= 4 ? 2 : 1;

    /// <summary>The largest page the rectifier makes, in pixels.</summary>
    public const long MaxPagePixels = 16L * 1024 * 1024;

    private IEnumerator TakeRectified(int status, byte[] page, string path, int width, int height, Action<Texture2D?> callback)
    {
        yield return Wait.NextFrame;
        var files = CaptureFiles.Of(Engine);
        if (status != 0)
        {
            Engine.Log.Info($"Colouring: the page rectifier gave no page ({ColorMapNative.StatusText(status)}); nothing changes on the model.");
            files.Delete(path);
            files.Release();
            yield break;
        }
        var texture = new Texture2D(width, height, TextureFormat.Rgb24, page) { Name = "Coloured page" };
        // The file gets a picture of its own over the same bytes: the texture is the model's from now on.
        files.WriteJpeg(path, new Texture2D(width, height, TextureFormat.Rgb24, page), ResultJpegQuality);
        try
        {
            callback(texture);
        }
        finally
        {
            files.Release();
        }
    }

    /// <summary>JPEG quality of the rectified page in "mobrel.jpg": it keeps crayon grain and thin lines.</summary>
    public const int ResultJpegQuality = 85;

    /// <summary>The capture's pixels as packed RGB (captures are RGB already; anything else is converted).</summary>
    private static byte[] RgbOf(Texture2D t)
    {
        if (t.Format == TextureFormat.Rgb24) return t.Pixels;
        var rgb = new byte[t.Width * t.Height * 3];
        var p = t.Pixels;
        for (int i = 0, o = 0; o < rgb.Length; i += 4, o += 3)
        {
            rgb[o] = p[i];
            rgb[o + 1] = p[i + 1];
            rgb[o + 2] = p[i + 2];
        }
        return rgb;
    }
}
