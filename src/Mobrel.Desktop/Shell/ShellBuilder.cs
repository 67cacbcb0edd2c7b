/*
 * Assembles the host shell's whole object tree in one pass and returns the ShellView that keeps
 * hold of it. Build creates the event system, then the root canvas with the view on it, and passes
 * that view to private helpers, which each add one subtree and store in the view's fields the
 * parts to be changed later. Most captions start empty and most positions are provisional, so
 * Build ends with view.Refresh, once every field is set. User actions go out through button
 * callbacks to the ShellController, while the session's events come back as console lines.
 */
using System.Numerics;
using Mobrel.Desktop.HostStandIn;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Shell;

/// <summary>
/// Builds the host shell's screen as UI objects kept across the module's scene loads, on a canvas sorted above every
/// scene: the catalogue (a top bar with the title and the language choice over a scrolling grid of big picture
/// tiles), the back control shown while an item is open, the brief messages and the message console.
/// </summary>
public static class ShellBuilder
{
    public const string RootName = "HostShell";

    /// <summary>Builds the shell; <paramref name="art"/> holds the tiles' pictures when they were decoded ahead.</summary>
    public static ShellView Build(GameEngine engine, ShellController shell, PreparedTileArt? art = null)
    {
        // The shell's words come from the app's string tables too.
        Scenes.Strings.AppStrings.Install(engine);
        // The shell's own event system comes first, so it also serves scenes that bring none.
        var events = engine.CreateObject("HostShellEvents");
        events.AddComponent<EventSystem>();
        engine.Scenes.KeepAcrossLoads(events);

        var root = engine.CreateObject(RootName);
        root.UseTransform<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = ShellStyle.SortingOrder;
        // The whole phone-sized layout fits any window; a wide window turns it to landscape (see ShellView.Layout).
        canvas.Expand = true;
        canvas.RefreshLayout();
        engine.Scenes.KeepAcrossLoads(root);

        // The view comes before the helpers because they write their parts into its fields. Its
        // shell must be set by then too, since BuildConsole copies view.shell into the console.
        var view = root.AddComponent<ShellView>();
        view.shell = shell;
        view.splashScene = Scenes.Entry.EntryScenes.Entry;
        view.homeScene = Scenes.Entry.EntryScenes.Home;

        var catalogue = UIFactory.Panel(root.Transform, "HostCatalogue", Vector2.Zero, Vector2.One, ShellStyle.Background);
        view.catalogue = catalogue.SceneObject;
        BuildGrid(engine, shell, view, catalogue.Transform, art);
        BuildTopBar(shell, view, catalogue.Transform);

        BuildOpenBar(shell, view, root.Transform);
        BuildToasts(view, root.Transform);
        BuildConsole(view, root.Transform);
        // These handlers look up view.console when an event arrives, so BuildConsole has to have
        // run before the first one. MessageConsole.Submit adds no line of its own for a command it
        // sends; this Sent handler is what shows it in the history.
        shell.Session.Sent += m => view.console!.AddLine("→ " + HostCommand.Format(m));
        shell.Session.SceneLoaded += s => view.console!.AddLine("scene loaded: " + s);
        shell.Session.ModuleMessage += t => view.console!.AddLine("module: " + t);
        view.Refresh();
        return view;
    }

    private static void BuildTopBar(ShellController shell, ShellView view, Transform parent)
    {
        // Both anchors lie on the parent's top edge and the pivot is at the bar's top, so a
        // SizeDelta of (0, TopBarHeight) gives the full width and hangs the bar down from that
        // edge. BuildGrid leaves the same height free.
        var bar = UIFactory.Panel(parent, "HostTopBar", new Vector2(0, 1), new Vector2(1, 1), ShellStyle.TopBar);
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0, ShellStyle.TopBarHeight);
        view.topBar = bar.RectTransform;
        var title = UIFactory.Label(bar.Transform, "HostTitle", "", ShellStyle.TitleSize, ShellStyle.TopBarText);
        title.Bold = true;
        title.BestFit = true;
        title.RectTransform.AnchorMin = new Vector2(0.04f, 0.55f);
        title.RectTransform.AnchorMax = new Vector2(0.96f, 0.95f);
        title.RectTransform.SizeDelta = Vector2.Zero;
        view.title = title;

        var chips = UIFactory.Element(bar.Transform, "HostLanguages");
        view.languageRow = chips;
        // The row and its chips get no position here; the view keeps the row, and each chip under
        // its language code, to reach them later. The code variable is declared inside the loop
        // body, so each click handler captures its own language rather than the last one.
        for (int i = 0; i < Languages.All.Count; i++)
        {
            var (code, name) = Languages.All[i];
            // A language's own name is the same in every language of the shell.
            var chip = UIFactory.Button(chips, "HostLanguage_" + code, name, () => shell.SetLanguage(code), ShellStyle.ChipOff, ShellStyle.ChipTextSize - 8);
            chip.SceneObject.GetComponentInChildren<Text>()!.BestFit = true;
            view.languageChips[code] = chip;
        }

        // Sound on or off for everything the module plays, where the parent choosing for the child finds it; the
        // word search's sound switch is the same switch.
        var sound = UIFactory.Button(bar.Transform, "HostSound", "", () => ToggleSound(view), ShellStyle.ChipOff);
        ((Image)sound.TargetGraphic!).CornerRadius = ShellStyle.LanguageChipHeight / 2;
        // The sound button shows only an icon, so the factory's label is switched off. Both icons
        // are drawn once here and kept on the view, so a change of state needs only a swap of
        // sprites.
        sound.Transform.Find("Label")?.SceneObject.SetActive(false);
        var icon = UIFactory.Image(sound.Transform, "Icon", Scenes.Sound.SpeakerButton.Icon(ShellStyle.SoundInk, muted: false), new Vector2(84, 84));
        icon.RaycastTarget = false;
        view.sound = sound;
        view.soundIcon = icon;
        view.soundOnIcon = icon.Sprite;
        view.soundOffIcon = Scenes.Sound.SpeakerButton.Icon(ShellStyle.SoundOff, muted: true);
    }

    /// <summary>
    /// Flips the mute state on the engine's sound board, then refreshes the view so the shell
    /// follows it. With no board the press does nothing.
    /// </summary>
    private static void ToggleSound(ShellView view)
    {
        if (Scenes.Sound.SoundBoard.Of(view.Engine) is not { } board) return;
        board.Muted = !board.Muted;
        view.Refresh();
    }

    private static void BuildGrid(GameEngine engine, ShellController shell, ShellView view, Transform parent, PreparedTileArt? art)
    {
        // The panel is stretched over the catalogue, then made shorter by TopBarHeight. With the
        // pivot at the bottom the whole cut comes off the top: in a catalogue 1000 units high with
        // a bar of 200, the tiles get 0 to 800 and the bar the rest.
        var viewport = UIFactory.Panel(parent, "HostTiles", new Vector2(0, 0), new Vector2(1, 1), ShellStyle.Background);
        viewport.RectTransform.SizeDelta = new Vector2(0, -ShellStyle.TopBarHeight);
        viewport.RectTransform.Pivot = new Vector2(0.5f, 0f);
        viewport.RectTransform.AnchoredPosition = Vector2.Zero;
        // ScrollList sits on the viewport, not the content, because ScrollBy takes its own
        // rectangle's height as the visible height. contentHeight is still 0 here, which clamps
        // the offset to 0, so the list cannot move until a height is set.
        var scroll = viewport.SceneObject.AddComponent<ScrollList>();

        // Anchors and pivot are at the viewport's top, so position 0 shows the first row, and the
        // positive Y that ScrollBy sets lifts the content to show what lies below.
        var content = UIFactory.Element(viewport.Transform, "HostTileContent");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        scroll.content = content;
        view.scroll = scroll;
        view.tileViewport = viewport.RectTransform;
        view.tileContent = content;

        // Placed by ShellView.Layout: the number of columns and their order follow the window and the language.
        for (int i = 0; i < shell.Items.Count; i++)
            view.tiles.Add(BuildTile(engine, shell, content, shell.Items[i], i, Vector2.Zero, art));
    }

    /// <summary>
    /// Builds one tile as a button with a picture, a title and, for a model, two chips. The index
    /// only picks the background colour, which repeats when the palette runs out. A press on the
    /// tile itself chooses the ThreeD view for every kind of item.
    /// </summary>
    private static CatalogueTile BuildTile(GameEngine engine, ShellController shell, RectTransform content, CatalogueItem item, int index, Vector2 position, PreparedTileArt? art)
    {
        bool model = item.Kind == CatalogueKind.Model;
        var open = UIFactory.Button(content, "HostTile_" + item.Id, "", () => shell.Choose(item.Id, ItemView.ThreeD), ShellStyle.Tile);
        var rt = (RectTransform)open.Transform;
        rt.SetFixed(new Vector2(0.5f, 1f), new Vector2(ShellStyle.TileWidth, ShellStyle.TileHeight), position);
        ((Image)open.TargetGraphic!).CornerRadius = 36f;
        // The factory's label is not used: the tile has a picture and its own title.
        engine.Destroy(open.Transform.Find("Label")!.SceneObject);

        var backdrop = UIFactory.Panel(rt, "PictureBackground", new Vector2(0, 1), new Vector2(1, 1),
            ShellStyle.PictureBackgrounds[index % ShellStyle.PictureBackgrounds.Length], 28f);
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // The 28 units taken from the width leave 14 on each side, matching the 14 above. The
        // title's offsets below count that same top margin, so change them together.
        backdrop.RectTransform.SizeDelta = new Vector2(-28, ShellStyle.TilePictureHeight);
        backdrop.RectTransform.AnchoredPosition = new Vector2(0, -14);
        // Art decoded ahead is used when the caller passed it; otherwise TileArt is asked during
        // the build. A null sprite is allowed: the tile then shows its coloured background without
        // a picture.
        var sprite = art is null ? TileArt.For(item, engine.Log.Warning) : art.For(item, engine.Log.Warning);
        if (sprite is not null)
        {
            var picture = UIFactory.Image(backdrop.Transform, "Picture", sprite, new Vector2(ShellStyle.TileWidth - 48, ShellStyle.TilePictureHeight - 20));
            picture.RaycastTarget = false;
        }
        if (item.Kind == CatalogueKind.WordSearch) AddLetters(backdrop.Transform);
        if (item.Kind == CatalogueKind.Puzzle) AddPuzzleCuts(backdrop.Transform);

        var title = UIFactory.Label(rt, "Title", "", ShellStyle.TileTitleSize, ShellStyle.TileText);
        title.Bold = true;
        title.BestFit = true;
        title.RectTransform.AnchorMin = new Vector2(0.03f, 0);
        title.RectTransform.AnchorMax = new Vector2(0.97f, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // The title fills what is left under the picture: it starts TilePictureHeight + 14 below
        // the tile's top and is shorter by the same amount, so it ends at the tile's bottom.
        title.RectTransform.SizeDelta = new Vector2(0, -(ShellStyle.TilePictureHeight + 14));
        title.RectTransform.AnchoredPosition = new Vector2(0, -(ShellStyle.TilePictureHeight + 14));
        if (model)
        {
            // A model's title also gives up the chips' height and the 16 units beneath them, so it
            // ends where the chips begin.
            title.RectTransform.SizeDelta = new Vector2(0, -(ShellStyle.TilePictureHeight + 14 + ShellStyle.ChipHeight + 16));
        }

        // Both stay null for anything but a model, so code that uses a CatalogueTile's chips must
        // allow for that.
        Button? threeD = null, ar = null;
        if (model)
        {
            // The chips start with equal widths and centres ChipWidth / 2 + 12 either side of the
            // middle, which leaves the 24 units of ModeChipFit.Gap between them. ModeChipFit.Apply
            // can later share the same row by the length of the words.
            threeD = Chip(rt, "Open3D", "", ShellStyle.ThreeD, -ShellStyle.ChipWidth / 2 - 12, () => shell.Choose(item.Id, ItemView.ThreeD), Mobrel.Scenes.Ar.SurfaceIcons.Cube(Color.White));
            ar = Chip(rt, "OpenAR", "", ShellStyle.AR, ShellStyle.ChipWidth / 2 + 12, () => shell.Choose(item.Id, ItemView.AR), Mobrel.Scenes.Ar.SurfaceIcons.PhoneOverFloor(Color.White));
        }
        return new CatalogueTile(item, open, title, threeD, ar);
    }

    // A chip a child can read without reading: an icon of what it does (a cube for 3D, a phone over the floor for
    // the room) before its word; in Arabic the icon leads from the right.
    private static Button Chip(RectTransform tile, string name, string label, Color colour, float x, Action onClick, Sprite icon)
    {
        var chip = UIFactory.Button(tile, name, label, onClick, colour, ShellStyle.ChipTextSize);
        ((RectTransform)chip.Transform).SetFixed(new Vector2(0.5f, 0f), new Vector2(ShellStyle.ChipWidth, ShellStyle.ChipHeight), new Vector2(x, ShellStyle.ChipHeight / 2 + 16));
        ((Image)chip.TargetGraphic!).CornerRadius = ShellStyle.ChipHeight / 2;
        // ResponsiveRect keeps the left-to-right placement and mirrors from it, so each call must
        // follow the lines that size and place its rectangle. This holds for the icon and the
        // label below as well.
        ResponsiveRect.On((RectTransform)chip.Transform, mirror: true);
        float side = ShellStyle.ChipHeight - 30;
        var image = UIFactory.Image(chip.Transform, "Icon", icon, new Vector2(side, side));
        image.RaycastTarget = false;
        image.RectTransform.SetFixed(new Vector2(0f, 0.5f), new Vector2(side, side), new Vector2(18 + side / 2, 0));
        ResponsiveRect.On(image.RectTransform, mirror: true);
        var text = chip.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        text.Bold = true;
        text.BestFit = true;
        text.RectTransform.AnchorMin = Vector2.Zero;
        text.RectTransform.AnchorMax = Vector2.One;
        // Narrowing the label by side + 40 and moving its centre right by (side + 10) / 2 puts its
        // left edge at side + 25, 7 units past the icon's right edge at side + 18, and leaves 15
        // at the right. ModeChipFit.Beside repeats this side + 40, so the two must change
        // together.
        text.RectTransform.SizeDelta = new Vector2(-(side + 40), 0);
        text.RectTransform.AnchoredPosition = new Vector2((side + 10) / 2, 0);
        ResponsiveRect.On(text.RectTransform, mirror: true);
        return chip;
    }

    /// <summary>White cuts over the picture, so the puzzle's tile reads as pieces.</summary>
    private static void AddPuzzleCuts(Transform backdrop)
    {
        float side = ShellStyle.TilePictureHeight - 20;
        for (int i = 1; i < 4; i++)
        {
            // For i = 1, 2, 3 this gives -side / 4, 0 and side / 4 from the centre: three cuts
            // each way, so a square as high as the picture falls into 4 by 4 pieces.
            float at = (i - 2) * side / 4;
            var v = UIFactory.Panel(backdrop, "CutV" + i, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Color.White);
            v.RectTransform.SizeDelta = new Vector2(6, side);
            v.RectTransform.AnchoredPosition = new Vector2(at, 0);
            v.RaycastTarget = false;
            var h = UIFactory.Panel(backdrop, "CutH" + i, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Color.White);
            h.RectTransform.SizeDelta = new Vector2(side, 6);
            h.RectTransform.AnchoredPosition = new Vector2(0, at);
            h.RaycastTarget = false;
        }
    }

    private static void AddLetters(Transform grid)
    {
        // Sixteen letters, read row by row, fill the 4 by 4 grid exactly; a longer text would run
        // on below it.
        const string letters = "SUNQFROGMOONLAKE";
        for (int i = 0; i < letters.Length; i++)
        {
            int r = i / 4, c = i % 4;
            var label = UIFactory.Label(grid, "Letter" + i, letters[i].ToString(), 52, ShellStyle.TileText);
            label.Bold = true;
            label.RectTransform.AnchorMin = new Vector2(0.5f, 0.5f);
            label.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
            // The painted grid is square and fills the picture's height.
            float side = ShellStyle.TilePictureHeight - 20;
            label.RectTransform.SizeDelta = new Vector2(side / 4, side / 4);
            // The 1.5 centres four cells on the middle, and rows count downwards while Y grows
            // upwards. Letter 6, the O of FROG, has r = 1 and c = 2, so it lies side / 8 right of
            // the centre and side / 8 above it.
            label.RectTransform.AnchoredPosition = new Vector2((c - 1.5f) * side / 4, (1.5f - r) * side / 4);
        }
    }

    private static void BuildOpenBar(ShellController shell, ShellView view, Transform parent)
    {
        // The bar is an empty stretched element around the back button, so the view can show or
        // hide the control through one object. The button's own size and place are not set here.
        var bar = UIFactory.Element(parent, "HostOpenBar");
        bar.Stretch();
        var back = UIFactory.Button(bar, "HostBack", "", shell.Back, ShellStyle.Back, 52);
        ((Image)back.TargetGraphic!).CornerRadius = ShellStyle.BackHeight / 2;
        var backLabel = back.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        backLabel.Bold = true;
        backLabel.BestFit = true;
        // The chevron points the way back: left, or right in a language written right to left.
        view.arrowLeft = TileArt.BackArrow(Color.Black);
        view.arrowRight = TileArt.BackArrow(Color.Black, pointingRight: true);
        // The arrow starts with the left-pointing sprite; the view holds both, so a change of
        // language can swap them without drawing again.
        var arrow = UIFactory.Image(back.Transform, "Arrow", view.arrowLeft, new Vector2(64, 64));
        arrow.RaycastTarget = false;
        view.openBar = bar.SceneObject;
        view.back = back;
        view.backLabel = backLabel;
        view.backArrow = arrow;
    }

    private static void BuildToasts(ShellView view, Transform parent)
    {
        var pill = UIFactory.Panel(parent, "HostToast", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), ShellStyle.Toast, 40f);
        pill.RaycastTarget = false;
        pill.RectTransform.SizeDelta = new Vector2(960, 150);
        pill.RectTransform.AnchoredPosition = new Vector2(0, 150);
        var text = UIFactory.Label(pill.Transform, "Text", "", ShellStyle.ToastTextSize, Color.White);
        // The negative size insets the text from the pill, 24 units at each side and 8 above and
        // below.
        text.RectTransform.SizeDelta = new Vector2(-48, -16);
        view.toast = pill.SceneObject;
        view.toastText = text;
    }

    private static void BuildConsole(ShellView view, Transform parent)
    {
        var panel = UIFactory.Panel(parent, "HostConsole", new Vector2(0, 0), new Vector2(1, 0), ShellStyle.Console);
        panel.RectTransform.Pivot = new Vector2(0.5f, 0f);
        panel.RectTransform.SizeDelta = new Vector2(0, 640);
        var history = UIFactory.Label(panel.Transform, "History", "", ShellStyle.ConsoleTextSize, ShellStyle.ConsoleText, TextAnchor.LowerLeft);
        history.RectTransform.AnchorMin = new Vector2(0.03f, 0.2f);
        history.RectTransform.AnchorMax = new Vector2(0.97f, 0.97f);
        history.RectTransform.SizeDelta = Vector2.Zero;
        var input = UIFactory.Label(panel.Transform, "Input", "", ShellStyle.ConsoleTextSize + 6, Color.FromHex("#FFD166"), TextAnchor.MiddleLeft);
        input.RectTransform.AnchorMin = new Vector2(0.03f, 0.02f);
        input.RectTransform.AnchorMax = new Vector2(0.97f, 0.18f);
        input.RectTransform.SizeDelta = Vector2.Zero;
        input.Wrap = false;
        // The component goes on the panel itself because MessageConsole opens, closes and reports
        // IsOpen through its own object's active state.
        var console = panel.SceneObject.AddComponent<MessageConsole>();
        console.shell = view.shell;
        console.history = history;
        console.input = input;
        view.console = console;
        // The console starts closed, so the first Toggle opens it. AddLine still works meanwhile,
        // as it only stores the line and sets the text, and the history is there when the console
        // opens.
        panel.SceneObject.SetActive(false);
    }
}
