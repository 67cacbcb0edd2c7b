using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Scenes.Entry;

namespace Mobrel.Desktop.App;

/// <summary>
/// What the window shows while the run is still being built: the splash's backdrop colour, drawn by a small
/// throwaway engine with a picture, a text and a mesh out of sight. Drawing it also readies the window's drawing
/// path (compiled code, the text face, the shaders), so the app's own first frame, the splash, is not the one that
/// pays for it.
/// </summary>
public static class LaunchScreen
{
    /// <summary>
    /// Draws one launch frame in <paramref name="window"/>, on its thread; any fault here only costs the head start.
    /// Returns what the window warned of meanwhile (a missing font, say), for the app's own log: it is said once.
    /// </summary>
    public static IReadOnlyList<LogEntry> Draw(RaylibWindow window)
    {
        var engine = new GameEngine();
        var said = new MemoryLogSink(capacity: 100);
        engine.Log.AddSink(said);
        try
        {
            using var host = new RaylibHost(engine, window, audio: false);
            var cam = engine.CreateObject("Launch Camera");
            var camera = cam.AddComponent<Camera>();
            camera.BackgroundColor = EntryScenes.Backdrop;
            cam.Transform.Position = new Vector3(0, 0, -10);

            // A small lit mesh behind the camera: the 3D path is readied, nothing of it is seen.
            var block = engine.CreateObject("Launch Block");
            block.Transform.Position = new Vector3(0, 0, -20);
            var renderer = block.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Box();
            renderer.Material = new Material("Launch") { Color = EntryScenes.Backdrop };

            var canvas = UIFactory.Canvas(engine, "LaunchCanvas");
            canvas.Expand = true;
            UIFactory.Panel(canvas.Transform, "LaunchBackground", Vector2.Zero, Vector2.One, EntryScenes.Backdrop);
            var pixel = new Texture2D(2, 2) { Name = "LaunchPicture" };
            pixel.Apply();
            var picture = UIFactory.Image(canvas.Transform, "LaunchPicture", new Sprite(pixel, "LaunchPicture"), new Vector2(2, 2));
            picture.Color = EntryScenes.Backdrop;
            // Texts in the backdrop's own colour, laid out and drawn, not seen: the faces the splash's title and the
            // catalogue measure and draw with are made now (each face is rasterised the first time it is asked for).
            UIFactory.Label(canvas.Transform, "LaunchText", "Mobrel", 120, EntryScenes.Backdrop);
            UIFactory.Label(canvas.Transform, "LaunchTitle", "Mobrel", 120, EntryScenes.Backdrop).Bold = true;
            host.Frame(1f / 60f);
        }
        catch (Exception e)
        {
            // Only a head start, so the app goes on; but the splash draws the same way, so whatever went wrong is
            // said in the app's log rather than lost with the throwaway engine.
            engine.Log.Warning($"The launch frame could not be drawn: {e.GetType().Name}: {e.Message}");
        }
        return said.Entries.Where(e => e.Level != LogLevel.Info).ToList();
    }
}
