using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Scenes;
using Mobrel.TestSupport.Waiting;

namespace Mobrel.TestSupport.Headless;

/// <summary>
/// Runs an engine without a window for a test: build scenes, step frames at a fixed delta with scripted input, read
/// the log.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>A headless engine made with <paramref name="options"/>, stepped <paramref name="frameSeconds"/> a frame; its log goes to <see cref="LogSink"/> and its input comes from <see cref="Input"/>.</summary>
    public HeadlessHost(EngineOptions? options = null, float frameSeconds = 1f / 60f)
    {
        Engine = new GameEngine(options);
        FrameSeconds = frameSeconds;
        Engine.Log.AddSink(LogSink);
        Engine.Input.Source = Input;
    }

    /// <summary>The engine this host steps.</summary>
    public GameEngine Engine { get; }

    /// <summary>
    /// Seconds of frame time each step advances (1/60 by default); steps are exact, whatever the wall clock does.
    /// </summary>
    public float FrameSeconds { get; set; }

    /// <summary>Every log line of the engine, for tests to read.</summary>
    public MemoryLogSink LogSink { get; } = new();

    /// <summary>The input the engine reads; queue touches and keys here before stepping.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>Registers a scene and opens it at once (the load is applied by one frame).</summary>
    public HeadlessHost Open(string sceneName, Action<SceneContext> build)
    {
        if (Engine.Scenes.Catalog.IndexOf(sceneName) < 0) Engine.Scenes.Catalog.Register(sceneName, build);
        Engine.Scenes.LoadScene(sceneName);
        Step();
        return this;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames of <see cref="FrameSeconds"/> each; returns this host for chaining.
    /// </summary>
    public HeadlessHost Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(FrameSeconds);
        return this;
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Step(FrameSeconds);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames, pausing briefly between them, until the condition holds or the wall-clock timeout passes:
    /// for waits on real I/O (web requests), which complete on their own threads.
    /// </summary>
    public bool StepUntilReal(Func<bool> condition, TimeSpan timeout) => Poll.TryUntil(condition, () => Engine.Step(FrameSeconds), timeout);

    /// <summary>
    /// As <see cref="StepUntilReal"/> with the shared patience, failing the test when the condition never holds; the
    /// failure quotes the engine's last log lines, which say what it was doing (a download under way, one that failed).
    /// </summary>
    public void Until(Func<bool> condition, string? what = null)
    {
        if (Poll.TryUntil(condition, () => Engine.Step(FrameSeconds))) return;
        var lines = LogSink.Entries;
        var tail = string.Join("\n", lines.Skip(Math.Max(0, lines.Count - LogLinesOnTimeOut)).Select(e => $"  [{e.Level}] {e.Message}"));
        Assert.Fail($"timed out{(what is null ? "" : " waiting for " + what)} after {Engine.Time.FrameCount} frames; the last log lines:\n{tail}");
    }

    /// <summary>Log lines a failed <see cref="Until"/> quotes.</summary>
    public const int LogLinesOnTimeOut = 25;

    /// <summary>Steps frames for <paramref name="seconds"/> of scaled time (at least one frame).</summary>
    public HeadlessHost StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds)));
}
