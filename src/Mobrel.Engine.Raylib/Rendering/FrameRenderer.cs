using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.UI;
using Mobrel.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Mobrel.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// Draws an engine's frame: cameras with a render target first (into their targets), then the screen's cameras in
/// depth order, then the canvases. Captures draw the same way into a target of their own and read it back.
/// </summary>
internal sealed class FrameRenderer
{
    private readonly GpuResources gpu;
    private readonly CameraRenderer cameras;
    private readonly UIRenderer ui;
    private readonly FrameScene scene = new();
    private readonly PipelineWarmup warmup;
    private readonly FontLibrary fonts;

    public FrameRenderer(GpuResources gpu, MaterialSet materials, FontLibrary fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
        LivePages = new LivePages(gpu);
        cameras = new CameraRenderer(gpu, materials, LivePages);
        ui = new UIRenderer(gpu, fonts);
        warmup = new PipelineWarmup(materials);
    }

    /// <summary>Prepares the driver's programs for every way of drawing, a way a frame after the first.</summary>
    public PipelineWarmup Warmup => warmup;

    public UIRenderer UI => ui;

    /// <summary>The window's live pages, drawn while the cameras are.</summary>
    public LivePages LivePages { get; }

    /// <summary>Draws the whole frame into the bound framebuffer (the screen) of the given size.</summary>
    public void DrawFrame(GameEngine engine, int width, int height)
    {
        warmup.Frame();
        // The fonts' faces are made after the driver's programs, one a frame, still under the splash.
        if (warmup.Finished && !fonts.Warmed) fonts.WarmNext();
        scene.Collect(engine);
        try
        {
            DrawTargetCameras(engine);
            DrawScreen(engine, width, height);
        }
        finally
        {
            scene.Clear();
            LivePages.EndFrame();
        }
    }

    /// <summary>Renders the screen as it is now into a texture of the screen's size.</summary>
    public EngineTexture CaptureScreen(GameEngine engine)
    {
        int w = Math.Max(1, engine.Screen.Width), h = Math.Max(1, engine.Screen.Height);
        scene.Collect(engine);
        DrawTargetCameras(engine);
        var target = RL.LoadRenderTexture(w, h);
        try
        {
            RL.BeginTextureMode(target);
            DrawScreen(engine, w, h);
            RL.EndTextureMode();
            return PixelReader.ReadTarget(target);
        }
        finally
        {
            RL.UnloadRenderTexture(target);
            scene.Clear();
        }
    }

    /// <summary>Renders one camera alone into a fresh target of the given size and reads it back.</summary>
    public EngineTexture CaptureCamera(GameEngine engine, Camera camera, int width, int height)
    {
        var temporary = new RenderTexture(width, height);
        var previous = camera.TargetTexture;
        camera.TargetTexture = temporary;
        try
        {
            scene.Collect(engine);
            var native = gpu.Target(temporary);
            RL.BeginTextureMode(native);
            cameras.Draw(camera, scene.Renderers, engine, width, height);
            RL.EndTextureMode();
            return PixelReader.ReadTarget(native);
        }
        finally
        {
            camera.TargetTexture = previous;
            temporary.Release();
            scene.Clear();
        }
    }

    private void DrawTargetCameras(GameEngine engine)
    {
        foreach (var camera in scene.Cameras)
        {
            if (camera.TargetTexture is not { } target) continue;
            var native = gpu.Target(target);
            RL.BeginTextureMode(native);
            cameras.Draw(camera, scene.Renderers, engine, target.Width, target.Height);
            RL.EndTextureMode();
            if (target.ReadBackRequested) target.ReadBack = PixelReader.ReadTarget(native, target.ReadBack);
        }
    }

    private void DrawScreen(GameEngine engine, int width, int height)
    {
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        foreach (var camera in scene.Cameras)
        {
            if (camera.TargetTexture is null) cameras.Draw(camera, scene.Renderers, engine, width, height);
        }
        ui.Draw(engine, scene, height);
    }
}
