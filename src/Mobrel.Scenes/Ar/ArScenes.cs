using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Placement.Surface;
using Mobrel.Scenes.Entry;
using Mobrel.Engine.Core;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The AR experiences' scenes: "ARSurface" (tap to place on detected surfaces), "3-GroundPlane" (the model on the
/// floor found by the marker SDK, <see cref="GroundPlaneScene"/>), "Frog Game" (its pond placed by tap), the
/// touch-spawning demo, and "ARDrawing", the colouring experience (<see cref="DrawingArScene"/>). "SwitchARBackend"
/// chooses between the two back ends' scenes.
/// </summary>
public static class ArScenes
{
    public static void Register(SceneCatalog catalog)
    {
        catalog.Register(SceneNames.SwitchARBackend, BuildSwitch);
        SurfaceArScene.Register(catalog);
        catalog.Register(SceneNames.GroundPlane, ctx => GroundPlaneScene.Build(ctx));
        catalog.Register(SceneNames.ARDrawing, DrawingArScene.Build);
        FrogGameScene.Register(catalog);
        SpawnableDemoScene.Register(catalog);
    }

    // Shown for the frames until the chosen scene has loaded.
    private static void BuildSwitch(SceneContext ctx)
    {
        var cam = ctx.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = EntryScenes.Backdrop;
        camera.Orthographic = true;
        var canvas = UIFactory.Canvas(ctx, "SwitchCanvas");
        Strings.AppStrings.Install(ctx.Engine);
        var label = UIFactory.LocalizedLabel(canvas.Transform, "Hint", "ar.gettingCameraReady", 64, EntryScenes.Ink);
        label.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(1000, 120), Vector2.Zero);
        ctx.Create("AR Backend Check").AddComponent<CustomARSupportCheck>();
    }
}
