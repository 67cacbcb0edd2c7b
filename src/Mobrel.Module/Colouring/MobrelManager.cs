using System.Collections;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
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
    public const string MissingLibraryLog = "Colouring: the page rectifier (native library MobrelColorMap) is not installed beside the app, so the colours cannot be taken. Build the app with CMake, a C compiler and the libjpeg headers installed.";

    /// <summary>The page box's material: it is never seen.</summary>
    public Material? transparentMat;

    /// <summary>For tests: treat the native rectifier as missing on this thread.</summary>
    [ThreadStatic] internal static bool NativeDisabled;

    /// <summary>
    /// The corner array of <paramref name="cube"/> (the page box): its mesh vertices 14, 13, 12 and 15 (the bottom-
    /// right, top-right, top-left and bottom-left corners of the page, whose frame has +X to the right edge and −Z
    /// to the top edge) through its full transform and the main camera, as (x, y) pixels of a screen capture: origin
    /// top left, y down, neither rounded nor clamped.
    /// </summary>
    public float[] CalculateMarkerImageVertex(SceneObject cube)
    {
        ArgumentNullException.ThrowIfNull(cube);
        var mesh = cube.GetComponent<MeshRenderer>()?.Mesh
            ?? throw new InvalidOperationException($"The page box '{cube.Name}' has no mesh.");
        var vertices = mesh.Vertices;
        if (vertices.Length < 16) throw new InvalidOperationException($"The page box's mesh has {vertices.Length} vertices; a box has 24.");
        var camera = Engine.FindMainCamera<Camera>() ?? throw new InvalidOperationException("There is no main camera to project the page with.");
        var toWorld = cube.Transform.LocalToWorldMatrix;
        float h = Engine.Screen.Height;
        var corners = new float[8];
        ReadOnlySpan<int> order = [14, 13, 12, 15];
        for (int i = 0; i < 4; i++)
        {
            var screen = camera.WorldToScreenPoint(Vector3.Transform(vertices[order[i]], toWorld));
            corners[2 * i] = screen.X;
            corners[2 * i + 1] = h - screen.Y;
        }
        return corners;
    }

    /// <summary>
    /// Writes <paramref name="srcTexture"/> as "mobrel.jpg", has the native rectifier turn the page region bounded
    /// by <paramref name="src"/> into an upright <paramref name="width"/> × <paramref name="height"/> picture in the
    /// same file, and calls <paramref name="callback"/> with that picture in a later frame. Without a result (no
    /// rectifier, refused corners, a file that does not load) there is no callback; the reason is logged.
    /// </summary>
    /// <exception cref="IOException">The data directory could not be written.</exception>
    public void ProcessColoredMapTexture(Texture2D srcTexture, float[]? src, int height, int width, Action<Texture2D?> callback)
    {
        ArgumentNullException.ThrowIfNull(srcTexture);
        ArgumentNullException.ThrowIfNull(callback);
        var path = Engine.DataDirectory.File(RESULT_FILE_NAME);
        File.WriteAllBytes(path, ScreenShot.EncodeJpeg(srcTexture));
        if (NativeDisabled || !ColorMapNative.Rectify(path, src, height, width, out int status))
        {
            Engine.Log.Error(MissingLibraryLog);
            // The unrectified capture is not a page: it must not be taken for the result.
            TryDelete(path);
            return;
        }
        // Only a rectification that says it succeeded has a page to show, and only the bytes it wrote are that page:
        // they are read at once, so nothing put at the path afterwards (or left there by a failed call that could
        // not remove it) is ever taken for the result.
        if (status != 0)
        {
            Engine.Log.Info($"Colouring: the page rectifier gave no page ({ColorMapNative.StatusText(status)}); nothing changes on the model.");
            return;
        }
        byte[] page;
        try
        {
            page = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Info($"Colouring: the rectified page could not be read back ({ex.GetType().Name}); nothing changes on the model.");
            return;
        }
        StartRoutine(DecodePage(page, callback));
    }

    // The rectified page is decoded off the main thread and handed over in a later frame.
    private IEnumerator DecodePage(byte[] jpeg, Action<Texture2D?> callback)
    {
        string error = "";
        var decode = Task.Run(() => ImageCodec.DecodeToTexture(jpeg, out error));
        yield return Wait.Until(() => decode.IsCompleted);
        var texture = decode.Status == TaskStatus.RanToCompletion ? decode.Result : null;
        if (texture is null)
        {
            Engine.Log.Info($"Colouring: the rectified page could not be read back ({LogText.Outside(error)}).");
            yield break;
        }
        callback(texture);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is overwritten by the next capture and never read as a result.
        }
    }
}
