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
    public const string Entry = "Entry";
    public const string Home = "Home";

    /// <summary>How long the splash stays before "Home" opens.</summary>
    public const float SplashSeconds = 2.5f;

    public static readonly Color Backdrop = Color.FromHex("#FFF4D6");

    public static void Register(SceneCatalog catalog)
    {
        catalog.Register(Entry, BuildEntry);
        catalog.Register(Home, BuildHome);
    }

    private static void BuildEntry(SceneContext ctx)
    {
        AddCamera(ctx);
        var canvas = AddCanvas(ctx, "SplashCanvas");
        Panel(ctx, canvas, "SplashBackground", Backdrop);
        var picture = ctx.Create("SplashPicture", canvas.Transform);
        var rect = picture.UseTransform<RectTransform>();
        rect.SetFixed(new Vector2(0.5f, 0.56f), new Vector2(560, 560), Vector2.Zero);
        picture.AddComponent<Image>().Sprite = SplashArt.Logo();
        Label(ctx, canvas, "SplashTitle", "Mobrel", 120, new Vector2(0.5f, 0.3f), Color.FromHex("#3D2C8D"));

        var splash = ctx.Create("Splash");
        var timer = splash.AddComponent<SplashTimer>();
        timer.PanelImage = picture.GetComponent<Image>();
        timer.delay = SplashSeconds;
        timer.NewLevel = Home;

        AddHostReceivers(ctx);
    }

    private static void BuildHome(SceneContext ctx)
    {
        AddCamera(ctx);
        var canvas = AddCanvas(ctx, "HomeCanvas");
        Panel(ctx, canvas, "HomeBackground", Backdrop);
        Label(ctx, canvas, "HomeHint", "Pick something to explore!", 72, new Vector2(0.5f, 0.5f), Color.FromHex("#3D2C8D"));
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
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Backdrop;
        camera.Orthographic = true;
    }

    private static SceneObject AddCanvas(SceneContext ctx, string name)
    {
        var canvas = ctx.Create(name);
        canvas.Layer = Layers.UI;
        canvas.UseTransform<RectTransform>();
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private static void Panel(SceneContext ctx, SceneObject canvas, string name, Color colour)
    {
        var o = ctx.Create(name, canvas.Transform);
        o.UseTransform<RectTransform>().Stretch();
        var image = o.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;
    }

    private static void Label(SceneContext ctx, SceneObject canvas, string name, string text, float size, Vector2 anchor, Color colour)
    {
        var o = ctx.Create(name, canvas.Transform);
        o.UseTransform<RectTransform>().SetFixed(anchor, new Vector2(1000, size * 1.6f), Vector2.Zero);
        var t = o.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Bold = true;
        t.Color = colour;
    }
}
