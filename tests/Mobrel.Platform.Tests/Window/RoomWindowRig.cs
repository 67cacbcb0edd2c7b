using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Input;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Raylib.Windowing;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Platform.Device;

namespace Mobrel.Platform.Tests.Window;

/// <summary>
/// An engine with the device stand-ins (room built) in the shared window: scripted input, fixed frames, each frame
/// read back. Pictures it saves go to "platform-screenshots" beside the test assembly, to be looked at.
/// </summary>
internal sealed class RoomWindowRig : IDisposable
{
    public RoomWindowRig(RaylibWindow window, Action<DeviceSettings>? configure = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "mobrel-platform-window-" + Guid.NewGuid().ToString("N"));
        Engine = new GameEngine(new EngineOptions { DataDirectory = DataDirectory });
        Engine.Log.AddSink(Log);
        Host = new RaylibHost(Engine, window, audio: false) { KeepFrames = true };
        Engine.Input.Source = Input;
        var settings = new DeviceSettings { ContentFolder = Path.Combine(Path.GetTempPath(), "mobrel-platform-tests-no-content") };
        configure?.Invoke(settings);
        World = DevicePlatform.Attach(Engine, settings);
    }

    public static string ShotsFolder => Path.Combine(AppContext.BaseDirectory, "platform-screenshots");

    public GameEngine Engine { get; }

    public RaylibHost Host { get; }

    public DeviceWorld World { get; }

    public ScriptedInput Input { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public string DataDirectory { get; }

    public Texture2D Frame => Host.LastFrame ?? throw new InvalidOperationException("No frame drawn yet.");

    public RoomWindowRig Open(Action<SceneContext> build)
    {
        Engine.Scenes.Catalog.Register("PlatformWindowTest", build);
        Engine.Scenes.LoadScene("PlatformWindowTest");
        return Frames(1);
    }

    public RoomWindowRig Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.Frame(1f / 60f);
        return this;
    }

    /// <summary>The colour shown at a screen point (pixels, origin bottom left).</summary>
    public Color Pixel(float x, float y)
    {
        var f = Frame;
        int px = Math.Clamp((int)MathF.Floor(x), 0, f.Width - 1);
        int row = Math.Clamp(f.Height - 1 - (int)MathF.Floor(y), 0, f.Height - 1);
        return f.GetPixel(px, row);
    }

    /// <summary>Writes the last frame as a PNG for people to look at.</summary>
    public string Save(string name)
    {
        Directory.CreateDirectory(ShotsFolder);
        var path = Path.Combine(ShotsFolder, name + ".png");
        File.WriteAllBytes(path, ImageCodec.EncodePng(Frame));
        return path;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDirectory, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
