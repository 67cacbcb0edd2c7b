using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Engine.Core;

namespace Mobrel.Scenes.Entry;

/// <summary>
/// Scenes whose experience is still being built: each shows a friendly "coming soon" card with a hint to go back,
/// so a child who opens one is never left in front of an empty screen.
/// </summary>
public static class ComingSoonScenes
{
    public static void Register(SceneCatalog catalog, params string[] names)
    {
        foreach (var name in names) catalog.Register(name, ctx => Build(ctx, name));
    }

    private static void Build(SceneContext ctx, string name)
    {
        var cam = ctx.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = EntryScenes.Backdrop;
        camera.Orthographic = true;

        Strings.AppStrings.Install(ctx.Engine);
        var canvas = UIFactory.Canvas(ctx, "ComingSoonCanvas");
        canvas.Expand = true;
        UIFactory.Panel(canvas.Transform, "Background", Vector2.Zero, Vector2.One, EntryScenes.Backdrop).RaycastTarget = false;
        var card = UIFactory.Panel(canvas.Transform, "Card", new Vector2(0.08f, 0.3f), new Vector2(0.92f, 0.7f), Color.White, 48f);
        card.RaycastTarget = false;
        Line(card, "Title", "entry.comingSoon", 96, 0.72f, bold: true);
        Line(card, "Body", "entry.stillBeingMade", 54, 0.45f, bold: false);
        Line(card, "BackHint", "entry.pressBack", 54, 0.22f, bold: false);
        // The scene's name stays readable for whoever tests the app.
        var tag = UIFactory.Label(canvas.Transform, "SceneName", name, 40, new Color(0.24f, 0.17f, 0.55f, 0.6f));
        tag.RectTransform.SetFixed(new Vector2(0.5f, 0.2f), new Vector2(1000, 80), Vector2.Zero);
    }

    private static void Line(Image card, string name, string key, float size, float y, bool bold)
    {
        var label = UIFactory.LocalizedLabel(card.Transform, name, key, size, EntryScenes.Ink);
        label.Bold = bold;
        label.BestFit = true;
        label.RectTransform.AnchorMin = new Vector2(0.05f, y - 0.12f);
        label.RectTransform.AnchorMax = new Vector2(0.95f, y + 0.12f);
        label.RectTransform.SizeDelta = Vector2.Zero;
    }
}
