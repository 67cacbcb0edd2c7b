using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;

namespace Mobrel.Scenes.Entry;

/// <summary>
/// The module's first scenes. "Entry" shows the splash and opens "Home" after <see cref="SplashSeconds"/>;
/// "Home" waits for the host. Both carry the scene selector and the scene-change action, so the host's first
/// message is taken whether or not the splash is still up.
/// </summary>
public static class EntryScenes
{
    public const string Entry = SceneNames.Entry;
    public const string Home = SceneNames.Home;

    /// <summary>How long the splash stays before "Home" opens.</summary>
    public const float SplashSeconds = 2.5f;

    public static readonly Color Backdrop = Color.FromHex("#FFF4D6");
    public static readonly Color Ink = Color.FromHex("#3D2C8D");

    public static void Register(SceneCatalog catalog)
    {
        catalog.Register(Entry, BuildEntry);
        catalog.Register(Home, BuildHome);
    }

    private static void BuildEntry(SceneContext ctx)
    {
        Strings.AppStrings.Install(ctx.Engine);
        AddCamera(ctx);
        var canvas = UIFactory.Canvas(ctx, "SplashCanvas");
        canvas.Expand = true;
        UIFactory.Panel(canvas.Transform, "SplashBackground", Vector2.Zero, Vector2.One, Backdrop).RaycastTarget = false;
        var picture = UIFactory.Image(canvas.Transform, "SplashPicture", SplashArt.Logo(), new Vector2(560, 560));
        picture.RectTransform.SetFixed(new Vector2(0.5f, 0.56f), new Vector2(560, 560), Vector2.Zero);
        // A wide screen has less height: the picture moves up and the name below it.
        ResponsiveRect.On(picture.RectTransform, RectPlacement.At(new Vector2(0.5f, 0.6f), new Vector2(0.5f), new Vector2(520, 520), Vector2.Zero));
        var title = Title(canvas, "SplashTitle", "entry.title", 120, new Vector2(0.5f, 0.3f));
        ResponsiveRect.On(title.RectTransform, RectPlacement.At(new Vector2(0.5f, 0.16f), new Vector2(0.5f), new Vector2(1000, 192), Vector2.Zero));

        var splash = ctx.Create("Splash");
        var timer = splash.AddComponent<SplashTimer>();
        timer.PanelImage = picture;
        timer.delay = SplashSeconds;
        timer.NewLevel = Home;

        AddHostReceivers(ctx);
    }

    private static void BuildHome(SceneContext ctx)
    {
        Strings.AppStrings.Install(ctx.Engine);
        AddCamera(ctx);
        var canvas = UIFactory.Canvas(ctx, "HomeCanvas");
        canvas.Expand = true;
        UIFactory.Panel(canvas.Transform, "HomeBackground", Vector2.Zero, Vector2.One, Backdrop).RaycastTarget = false;
        Title(canvas, "HomeHint", "entry.homeHint", 72, new Vector2(0.5f, 0.5f));
        AddHostReceivers(ctx);
    }

    private static void AddHostReceivers(SceneContext ctx)
    {
        ctx.Create(HostObjects.SceneSelector).AddComponent<SelectGameScene>();
        ctx.Create(HostObjects.SceneChanger).AddComponent<ChangeScene>();
    }

    private static void AddCamera(SceneContext ctx)
    {
        var cam = ctx.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Backdrop;
        camera.Orthographic = true;
    }

    private static Text Title(Canvas canvas, string name, string key, float size, Vector2 anchor)
    {
        var label = UIFactory.LocalizedLabel(canvas.Transform, name, key, size, Ink);
        label.Bold = true;
        label.BestFit = true;
        label.RectTransform.SetFixed(anchor, new Vector2(1000, size * 1.6f), Vector2.Zero);
        return label;
    }
}
