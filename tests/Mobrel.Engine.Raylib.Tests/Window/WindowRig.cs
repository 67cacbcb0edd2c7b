using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>
/// One test's engine in the shared window: scripted input, fixed sixtieth-of-a-second frames, each frame read back
/// before it is shown. Use it inside <see cref="WindowFixture.Run"/>.
/// </summary>
internal sealed class WindowRig : IDisposable
{
    public WindowRig(RaylibWindow window)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "mobrel-window-tests-" + Guid.NewGuid().ToString("N"));
        Engine = new GameEngine(new EngineOptions { DataDirectory = DataDirectory, RandomSeed = 7 });
        Engine.Log.AddSink(Log);
        Host = new RaylibHost(Engine, window, audio: false) { KeepFrames = true };
        Engine.Input.Source = Input;
    }

    public GameEngine Engine { get; }

    public RaylibHost Host { get; }

    public ScriptedInput Input { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public string DataDirectory { get; }

    public int Width => Engine.Screen.Width;

    public int Height => Engine.Screen.Height;

    /// <summary>The last frame shown, RGB, top row first.</summary>
    public Texture2D Frame => Host.LastFrame ?? throw new InvalidOperationException("No frame drawn yet.");

    /// <summary>Opens a scene built by <paramref name="build"/> and draws its first frame.</summary>
    public WindowRig Open(Action<SceneContext> build)
    {
        Engine.Scenes.Catalog.Register("WindowTest", build);
        Engine.Scenes.LoadScene("WindowTest");
        return Frames(1);
    }

    public WindowRig Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.Frame(1f / 60f);
        return this;
    }

    /// <summary>The colour shown at a screen point (pixels, origin bottom left, as the engine counts).</summary>
    public Color Pixel(float x, float y) => PixelOf(Frame, x, y);

    public static Color PixelOf(Texture2D picture, float x, float y)
    {
        int px = Math.Clamp((int)MathF.Floor(x), 0, picture.Width - 1);
        int row = Math.Clamp(picture.Height - 1 - (int)MathF.Floor(y), 0, picture.Height - 1);
        return picture.GetPixel(px, row);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
