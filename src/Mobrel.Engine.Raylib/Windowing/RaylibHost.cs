using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Raylib.Audio;
using Mobrel.Engine.Raylib.Capture;
using Mobrel.Engine.Raylib.Input;
using Mobrel.Engine.Raylib.Rendering;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Windowing;

/// <summary>
/// Runs an engine in the window. Each frame: the engine's screen takes the framebuffer's size, the engine steps
/// (reading the mouse and keyboard as its input, drawing in its draw step), and the sound is fed. While attached the
/// engine has the window's <see cref="ICaptureService"/> and <see cref="ITextMeasurer"/>, its input source and
/// audio backend; <see cref="Dispose"/> takes them away again. F12 writes a PNG into the data directory.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly List<string> screenshotRequests = new();
    private bool drew;
    private bool disposed;

    public RaylibHost(GameEngine engine, RaylibWindow window, bool audio = true)
    {
        window.AssertThread();
        Engine = engine;
        Window = window;
        Input = new RaylibInputSource();
        engine.Input.Source = Input;
        engine.Draw = DrawStep;
        engine.SetService<ICaptureService>(new RaylibCaptureService(engine, window.Renderer, window.AssertThread));
        engine.SetService<ITextMeasurer>(window.Renderer.UI.Measurer);
        if (LivePages.Supported) engine.SetService<ILivePageService>(window.Renderer.LivePages);
        if (audio && window.Options.Audio)
        {
            Audio = new RaylibAudioBackend(engine.Log);
            engine.Audio.Backend = Audio;
        }
        FollowFramebuffer();
    }

    public GameEngine Engine { get; }

    public RaylibWindow Window { get; }

    /// <summary>The mouse-and-keyboard input the engine gets (tests may replace the engine's source).</summary>
    public RaylibInputSource Input { get; }

    public RaylibAudioBackend? Audio { get; }

    /// <summary>Frames run by this host.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Read each frame back before it is shown into <see cref="LastFrame"/> (window tests).</summary>
    public bool KeepFrames { get; set; }

    /// <summary>The last frame as shown (RGB, top row first) when <see cref="KeepFrames"/> is on.</summary>
    public Mobrel.Engine.Rendering.Texture2D? LastFrame { get; private set; }

    /// <summary>Files written by screenshots of this host, in order.</summary>
    public List<string> Screenshots { get; } = new();

    /// <summary>Writes a PNG of the next frame drawn to <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => screenshotRequests.Add(path);

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/>.</summary>
    public void Frame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Window.AssertThread();
        FollowFramebuffer();
        drew = false;
        Engine.Step(deltaSeconds);
        if (!drew)
        {
            // Someone took the draw step away; the window must still present and read its events.
            RL.BeginDrawing();
            RL.EndDrawing();
        }
        Audio?.Update(Engine.Audio);
        foreach (var warning in Window.TakeWarnings()) Engine.Log.Warning(warning);
        FrameCount++;
    }

    /// <summary>
    /// Runs until the window is closed, or for the frames the options ask for (then writes the screenshot asked for).
    /// Returns the process exit code: 0, or 1 when the screenshot could not be written.
    /// </summary>
    public int Run(RunOptions options)
    {
        int limit = options.Frames ?? int.MaxValue;
        int before = Screenshots.Count;
        int ran = 0;
        for (; ran < limit && !Window.CloseRequested; ran++)
        {
            if (options.ScreenshotPath is { } path && ran == limit - 1) RequestScreenshot(path);
            Frame(options.Frames is null ? RL.GetFrameTime() : RunOptions.FixedFrameSeconds);
        }
        // Closing the window early is the user's choice; a screenshot that was due and not written is a failure.
        bool due = options.ScreenshotPath is not null && ran == limit;
        return due && Screenshots.Count == before ? 1 : 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Engine.Draw == DrawStep) Engine.Draw = null;
        if (Engine.Input.Source == Input) Engine.Input.Source = null;
        if (Audio is not null)
        {
            if (Engine.Audio.Backend == Audio) Engine.Audio.Backend = null;
            Audio.Dispose();
        }
    }

    private void FollowFramebuffer()
    {
        Engine.Screen.Width = Math.Max(1, Window.FramebufferWidth);
        Engine.Screen.Height = Math.Max(1, Window.FramebufferHeight);
    }

    private void DrawStep(GameEngine engine)
    {
        drew = true;
        RL.BeginDrawing();
        try
        {
            Window.Renderer.DrawFrame(engine, Window.FramebufferWidth, Window.FramebufferHeight);
            if (engine.Input.GetKeyDown(Key.F12)) RequestScreenshot(engine.DataDirectory.File(ScreenshotWriter.NewFileName(DateTime.Now)));
            if (KeepFrames || screenshotRequests.Count > 0) Keep(PixelReader.ReadScreen());
        }
        finally
        {
            RL.EndDrawing();
            Window.Gpu.EndFrame();
        }
    }

    private void Keep(Mobrel.Engine.Rendering.Texture2D frame)
    {
        if (KeepFrames) LastFrame = frame;
        foreach (var path in screenshotRequests)
        {
            try
            {
                var written = ScreenshotWriter.Write(frame, path);
                Screenshots.Add(written);
                Engine.Log.Info($"Screenshot written to {written}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Engine.Log.Error($"Could not write the screenshot to {path}: {ex.Message}");
            }
        }
        screenshotRequests.Clear();
    }
}
