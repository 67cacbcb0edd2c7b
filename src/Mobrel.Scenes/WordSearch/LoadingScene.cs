/*
 * Builds the objects of the waiting screen and wires them to two behaviours. myLoadingScreen
 * supplies the time shown; LoadingBar reads it each frame and writes the caption, the fill's width
 * and the tile colours. Build therefore leaves the caption empty and only hands over the
 * references; without the screen or the fill, LoadingBar does nothing.
 */
using System.Numerics;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// The loading screen: a caption, a bar that fills while it waits (from the right in a language written right to
/// left), and a tip; it opens the game by itself.
/// </summary>
internal static class LoadingScene
{
    public static void Build(SceneContext ctx, WordSearchContent content)
    {
        Strings.AppStrings.Install(ctx.Engine);
        WordSearchUi.Camera(ctx, WordSearchPalette.Sky);
        var canvas = WordSearchUi.Canvas(ctx, "LoadingCanvas");
        var root = canvas.Transform;
        WordSearchUi.Fill(root, "Background", WordSearchPalette.Sky);
        var caption = WordSearchUi.Label(root, "Caption", "", new Vector2(0, 240), new Vector2(900, 160), 110, WordSearchPalette.Ink, bold: true);
        caption.BestFit = true;
        WordSearchUi.Place(caption, new Vector2(0, 170));

        var track = WordSearchUi.Box(root, "Bar", new Vector2(0, 40), new Vector2(820, 90), WordSearchPalette.Card, 45);
        WordSearchUi.Place(track, new Vector2(0, 10));
        // A child of the track because anchors are fractions of the parent: a quarter into the
        // wait LoadingBar sets them to 0 and 0.25 across, or 0.75 and 1 right to left.
        var fill = UIFactory.Panel(track.Transform, "Fill", Vector2.Zero, new Vector2(0, 1), WordSearchPalette.Green, 45);
        fill.RaycastTarget = false;

        var tiles = WordSearchUi.Tiles(root, "ReadyTiles", "ws.tiles.ready", 520, 130, null, out var row);
        WordSearchUi.Place(row, new Vector2(0, 360));
        var tip = WordSearchUi.Say(root, "Tip", "ws.tip", new Vector2(0, -220), new Vector2(960, 300), 60, WordSearchPalette.Ink);
        WordSearchUi.Place(tip, new Vector2(0, -300), new Vector2(1400, 300));

        var screen = ctx.Create("Loading Screen").AddComponent<myLoadingScreen>();
        var bar = ctx.Create("Loading Bar").AddComponent<LoadingBar>();
        bar.screen = screen;
        bar.fill = fill.RectTransform;
        bar.caption = caption;
        // Order matters: tile k lights once (k + 1) / count of the wait has passed, so with five
        // tiles the first lights at 0.2.
        bar.tileLetters = tiles.ToArray();
    }
}
