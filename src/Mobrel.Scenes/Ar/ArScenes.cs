using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The AR experiences' scenes as far as they go today: each shows the room through the phone with its AR back end
/// running (planes found as a soft grid, or the floor indicator), the device's heads-up line, and a banner saying
/// that the placing part is still being made. "SwitchARBackend" routes to one of the two back ends' scenes.
/// </summary>
public static class ArScenes
{
    public static readonly ArBanner SurfaceBanner = new("Look around the room!", "Placing your model is still being made.");
    public static readonly ArBanner DrawingBanner = new("Find your colouring page!", "Bringing it to life is still being made.");
    public static readonly ArBanner GroundPlaneBanner = new("Point at the floor!", "Placing your model is still being made.");

    public static void Register(SceneCatalog catalog)
    {
        catalog.Register(SceneNames.SwitchARBackend, BuildSwitch);
        catalog.Register(SceneNames.ARSurface, ctx => BuildSession(ctx, SurfaceBanner));
        catalog.Register(SceneNames.GroundPlane, BuildGroundPlane);
        catalog.Register(SceneNames.ARDrawing, ctx => BuildSession(ctx, DrawingBanner));
        FrogGameScene.Register(catalog);
    }

    private static void BuildSession(SceneContext ctx, ArBanner banner)
    {
        SessionArScene.Build(ctx);
        WorkInProgressBanner.Build(ctx, banner);
    }

    private static void BuildGroundPlane(SceneContext ctx)
    {
        MarkerArScene.Build(ctx);
        WorkInProgressBanner.Build(ctx, GroundPlaneBanner);
    }

    // Shown for the frames until the chosen scene has loaded.
    private static void BuildSwitch(SceneContext ctx)
    {
        var cam = ctx.Create("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = EntryScenes.Backdrop;
        camera.Orthographic = true;
        var canvas = UIFactory.Canvas(ctx, "SwitchCanvas");
        Strings.AppStrings.Install(ctx.Engine);
        var label = UIFactory.LocalizedLabel(canvas.Transform, "Hint", "ar.gettingCameraReady", 64, EntryScenes.Ink);
        label.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(1000, 120), Vector2.Zero);
        ctx.Create("AR Backend Check").AddComponent<ArBackendRouter>();
    }
}
