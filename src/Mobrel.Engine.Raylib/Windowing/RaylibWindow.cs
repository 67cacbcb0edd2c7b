using Mobrel.Engine.Raylib.Rendering;
using Mobrel.Engine.Raylib.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Windowing;

/// <summary>
/// The one native window of the process with its GPU resources (textures, meshes, fonts, shaders). Every call into
/// it must come from the thread that opened it, which owns the graphics context.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static RaylibWindow? open;
    private readonly int threadId;
    private readonly List<string> pendingWarnings = new();

    private readonly List<string> noWarnings = new();

    private RaylibWindow(WindowOptions options)
    {
        Options = options;
        threadId = Environment.CurrentManagedThreadId;
        Gpu = new GpuResources();
        Materials = new MaterialSet();
        Fonts = new FontLibrary(pendingWarnings.Add);
        Renderer = new FrameRenderer(Gpu, Materials, Fonts);
    }

    /// <summary>The open window, or null.</summary>
    public static RaylibWindow? Current => open;

    public WindowOptions Options { get; }

    public bool IsOpen => open == this;

    /// <summary>The framebuffer's size in pixels (the engine's screen follows it).</summary>
    public int FramebufferWidth => RL.GetRenderWidth();

    public int FramebufferHeight => RL.GetRenderHeight();

    /// <summary>The user asked to close the window.</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    internal GpuResources Gpu { get; }

    internal MaterialSet Materials { get; }

    internal FontLibrary Fonts { get; }

    internal FrameRenderer Renderer { get; }

    /// <summary>
    /// Textures whose mipmaps are still being made on a worker or put on the GPU a few a frame: work that ends by
    /// itself a few frames after a scene's pictures are first drawn, and that a measurement of steady frames waits out.
    /// </summary>
    public int MipmapsPending => Gpu.MipmapsPending;

    /// <summary>
    /// Draws at once every combination the driver warm-up would otherwise draw one a frame over the first frames,
    /// and makes every font face it would make after them.
    /// For tests and measurements that count a steady frame's cost from their first frame: the warm-up is start-up
    /// work, and in the app it runs under the splash.
    /// </summary>
    public void FinishWarmup()
    {
        AssertThread();
        var warmup = Renderer.Warmup;
        for (int i = 0; i <= PipelineWarmup.Steps + 1 && !warmup.Finished; i++) warmup.Frame();
        while (Fonts.WarmNext())
        {
        }
    }

    /// <summary>
    /// Opens the window. Throws <see cref="NoDisplayException"/> (before touching the window library, which would end
    /// the process) when there is no display, and <see cref="InvalidOperationException"/> when one is open already.
    /// When the window library itself fails to start, the process ends with a clear error (see <see cref="WindowStartup"/>).
    /// </summary>
    public static RaylibWindow Open(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (open is not null) throw new InvalidOperationException("A window is open already; the process has only one.");
        if (DisplayCheck.MissingDisplayReason() is { } reason) throw new NoDisplayException(reason);
        // The probe's connection stays open until the window library has its own (see X11Probe).
        X11Probe? probe = null;
        if (OperatingSystem.IsLinux())
        {
            probe = X11Probe.Connect(out var problem);
            if (probe is null) throw new NoDisplayException(problem!);
        }
        List<string> warnings;
        using (probe)
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(options.Resizable ? ConfigFlags.ResizableWindow : 0);
            warnings = WindowStartup.InitWindow(Math.Max(160, options.Width), Math.Max(160, options.Height), options.Title);
        }
        if (!RL.IsWindowReady())
            throw new NoDisplayException($"Mobrel cannot open its window: the display '{Environment.GetEnvironmentVariable("DISPLAY")}' did not accept it.");
        // Escape is for the app to use; the window closes from its close button.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(160, 284);
        RL.SetTargetFPS(Math.Max(0, options.TargetFps));
        open = new RaylibWindow(options);
        open.pendingWarnings.AddRange(warnings);
        return open;
    }

    /// <summary>Warnings raised inside the window (a missing font) waiting for an engine log; taken once.</summary>
    internal List<string> TakeWarnings()
    {
        // Asked every frame and mostly empty: nothing is made for an empty answer.
        if (pendingWarnings.Count == 0) return noWarnings;
        var list = new List<string>(pendingWarnings);
        pendingWarnings.Clear();
        return list;
    }

    /// <summary>Throws when called from another thread than the window's.</summary>
    public void AssertThread()
    {
        if (Environment.CurrentManagedThreadId != threadId)
            throw new InvalidOperationException("The window is used from a thread that did not open it.");
    }

    public void Dispose()
    {
        if (open != this) return;
        AssertThread();
        Fonts.Dispose();
        Renderer.LivePages.Dispose();
        Gpu.Dispose();
        Materials.Dispose();
        RL.CloseWindow();
        open = null;
    }
}
