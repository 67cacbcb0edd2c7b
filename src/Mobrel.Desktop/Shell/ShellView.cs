using System.Numerics;
using Mobrel.Desktop.HostStandIn;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Shell;

/// <summary>
/// Keeps the shell's screen in step with its state each frame: the catalogue while no item is open (after the
/// splash), the back control while one is, the latest brief message, the language, and F2 for the console. It lays
/// the catalogue out again when the window changes shape or the language changes direction: a wide window gets a
/// low top bar and more, smaller tiles per row; Arabic fills the rows from the right and puts the back control,
/// its chevron pointing right, in the top-right corner.
/// </summary>
public sealed class ShellView : Behaviour
{
    public ShellController? shell;
    public SceneObject? catalogue;
    public SceneObject? openBar;
    public Button? back;
    public Text? backLabel;
    public Image? backArrow;
    public Sprite? arrowLeft;
    public Sprite? arrowRight;
    public Text? title;
    public RectTransform? topBar;
    public RectTransform? languageRow;
    public RectTransform? tileViewport;
    public RectTransform? tileContent;
    public ScrollList? scroll;
    public SceneObject? toast;
    public Text? toastText;
    public MessageConsole? console;
    public readonly List<CatalogueTile> tiles = new();
    public readonly Dictionary<string, Button> languageChips = new();

    /// <summary>The sound switch in the top bar and its two pictures (sound on; everything muted).</summary>
    public Button? sound;
    public Image? soundIcon;
    public Sprite? soundOnIcon;
    public Sprite? soundOffIcon;

    /// <summary>The scene during which the module shows its splash alone.</summary>
    public string splashScene = "Entry";

    /// <summary>The module's scene while it waits for the host: the catalogue covers it.</summary>
    public string homeScene = "Home";

    private string? shownLanguage;
    private (Vector2 Size, bool Rtl)? laidOut;

    /// <summary>Columns of tiles in the current layout.</summary>
    public int Columns { get; private set; }

    /// <summary>True while the layout reads right to left.</summary>
    public bool RightToLeft { get; private set; }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.F2) && console is not null) console.Toggle();
        Refresh();
    }

    /// <summary>Applies the state now (also called once after building).</summary>
    public void Refresh()
    {
        if (shell is null) return;
        bool showCatalogue = shell.CatalogueVisible(homeScene);
        if (catalogue is not null && catalogue.ActiveSelf != showCatalogue) catalogue.SetActive(showCatalogue);
        bool open = shell.BackVisible(splashScene, homeScene);
        if (openBar is not null && openBar.ActiveSelf != open) openBar.SetActive(open);

        var toasts = shell.Toasts;
        bool anyToast = toasts.Count > 0;
        if (toast is not null && toast.ActiveSelf != anyToast) toast.SetActive(anyToast);
        if (anyToast && toastText is not null) toastText.Content = toasts[^1].Text;

        if (shownLanguage != shell.Language) ApplyLanguage(shell.Language);
        bool muted = Mobrel.Module.Games.WordSearch.PauseMenu.AudioMuted;
        var picture = muted ? soundOffIcon : soundOnIcon;
        if (soundIcon is not null && picture is not null && soundIcon.Sprite != picture) soundIcon.Sprite = picture;
        var canvas = GetComponent<Canvas>();
        canvas?.RefreshLayout();
        var size = canvas?.Size ?? new Vector2(ShellStyle.CanvasWidth, 1920);
        bool rtl = shell.Language == "ar";
        if (laidOut != (size, rtl)) Layout(size, rtl);
    }

    private void ApplyLanguage(string language)
    {
        shownLanguage = language;
        var strings = Engine.Strings;
        if (title is not null) title.Content = strings.GetIn(language, "shell.title");
        if (backLabel is not null) backLabel.Content = strings.GetIn(language, "shell.back");
        foreach (var tile in tiles)
        {
            var key = "shell.item." + tile.Item.Id;
            tile.Title.Content = strings.Has(key) ? strings.GetIn(language, key) : tile.Item.Title(language);
            if (tile.ThreeD is not null) ChipText(tile.ThreeD).Content = strings.GetIn(language, "shell.view3d");
            if (tile.AR is not null) ChipText(tile.AR).Content = strings.GetIn(language, "shell.viewAr");
            if (tile.ThreeD is not null && tile.AR is not null) ModeChipFit.Apply(TextLayout.MeasurerFor(Engine), tile.ThreeD, tile.AR);
        }
        foreach (var (code, chip) in languageChips)
        {
            if (chip.TargetGraphic is { } g) g.Color = code == language ? ShellStyle.ChipOn : ShellStyle.ChipOff;
        }
    }

    private static Text ChipText(Button chip) => chip.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;

    private void Layout(Vector2 size, bool rtl)
    {
        laidOut = (size, rtl);
        RightToLeft = rtl;
        bool landscape = size.X > size.Y;
        float bar = landscape ? ShellStyle.TopBarHeightLandscape : ShellStyle.TopBarHeight;
        float side = rtl ? -1f : 1f;
        if (topBar is not null) topBar.SizeDelta = new Vector2(0, bar);
        int languages = languageChips.Count;
        float chipW = ShellStyle.LanguageChipWidth, chipGap = 20f;
        float rowWidth = languages * chipW + (languages - 1) * chipGap;
        float soundW = ShellStyle.LanguageChipHeight;
        if (sound is not null)
        {
            var srt = (RectTransform)sound.Transform;
            // In a wide window at the inner end of the language row; on a phone at the title's end, opposite the reading side.
            if (landscape) srt.SetFixed(new Vector2(rtl ? 0f : 1f, 0.5f), new Vector2(soundW, soundW), new Vector2(-side * (24f + rowWidth + chipGap + soundW / 2), 0));
            else srt.SetFixed(new Vector2(rtl ? 0f : 1f, 0.75f), new Vector2(soundW, soundW), new Vector2(-side * (28f + soundW / 2), 0));
        }
        if (title is not null)
        {
            var rt = title.RectTransform;
            if (landscape)
            {
                // Title on the reading side, languages on the other, in one row.
                float share = (rowWidth + chipGap + soundW + 3 * 24f) / MathF.Max(1f, size.X);
                rt.AnchorMin = new Vector2(rtl ? share : 0.02f, 0.1f);
                rt.AnchorMax = new Vector2(rtl ? 0.98f : 1f - share, 0.9f);
                title.Alignment = rtl ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
            }
            else
            {
                // Clear of the sound switch at one end, the same margin at the other, so the title stays centred.
                float end = (56f + soundW) / MathF.Max(1f, size.X);
                rt.AnchorMin = new Vector2(end, 0.55f);
                rt.AnchorMax = new Vector2(1f - end, 0.95f);
                title.Alignment = TextAnchor.MiddleCenter;
            }
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
        }
        if (languageRow is not null)
        {
            // In a wide window the row keeps to the side away from the title, clear of the edge.
            if (landscape) languageRow.SetFixed(new Vector2(rtl ? 0f : 1f, 0.5f), new Vector2(rowWidth, ShellStyle.LanguageChipHeight), new Vector2(-side * (24f + rowWidth / 2), 0));
            else languageRow.SetFixed(new Vector2(0.5f, 0.27f), new Vector2(rowWidth, ShellStyle.LanguageChipHeight), Vector2.Zero);
            int i = 0;
            foreach (var chip in languageChips.Values)
            {
                // The chips keep one order (each name is written in its own language), read from the reading side.
                float x = -rowWidth / 2 + chipW / 2 + i * (chipW + chipGap);
                ((RectTransform)chip.Transform).SetFixed(new Vector2(0.5f, 0.5f), new Vector2(chipW, ShellStyle.LanguageChipHeight), new Vector2(side * x, 0));
                i++;
            }
        }
        LayoutTiles(size, bar, landscape, side);
        LayoutBack(rtl);
    }

    private void LayoutTiles(Vector2 size, float bar, bool landscape, float side)
    {
        if (tileViewport is null || tileContent is null) return;
        tileViewport.SizeDelta = new Vector2(0, -bar);
        float scale = landscape ? ShellStyle.TileScaleLandscape : 1f;
        float stepX = ShellStyle.TileWidth + ShellStyle.TileGap, stepY = ShellStyle.TileHeight + ShellStyle.TileGap;
        int columns = Math.Max(2, (int)((size.X / scale - ShellStyle.TileGap) / stepX));
        columns = Math.Min(columns, Math.Max(1, tiles.Count));
        Columns = columns;
        int rows = (tiles.Count + columns - 1) / columns;
        tileContent.LocalScale = new Vector3(scale, scale, 1f);
        tileContent.SizeDelta = new Vector2(0, 0);
        // The content is scaled: its own width is the viewport's divided by the scale.
        tileContent.AnchorMin = new Vector2(0.5f, 1);
        tileContent.AnchorMax = new Vector2(0.5f, 1);
        tileContent.SizeDelta = new Vector2(size.X / scale, ShellStyle.TileGap + rows * stepY);
        for (int i = 0; i < tiles.Count; i++)
        {
            int row = i / columns, col = i % columns;
            int inRow = Math.Min(columns, tiles.Count - row * columns);
            float x = (col - (inRow - 1) / 2f) * stepX;
            float y = -ShellStyle.TileGap - row * stepY - ShellStyle.TileHeight / 2;
            ((RectTransform)tiles[i].Open.Transform).SetFixed(new Vector2(0.5f, 1f), new Vector2(ShellStyle.TileWidth, ShellStyle.TileHeight), new Vector2(side * x, y));
        }
        if (scroll is not null)
        {
            scroll.contentHeight = (ShellStyle.TileGap + rows * stepY) * scale;
            scroll.ScrollBy(0);
        }
    }

    private void LayoutBack(bool rtl)
    {
        // The device's status line keeps the back control's corner free, on whichever side it is.
        if (Engine.TryGetService<Mobrel.Platform.Device.DeviceWorld>() is { } device) device.Hud.InsetAtRight = rtl;
        if (back is null) return;
        float x = 24 + ShellStyle.BackWidth / 2;
        ((RectTransform)back.Transform).SetFixed(new Vector2(rtl ? 1 : 0, 1), new Vector2(ShellStyle.BackWidth, ShellStyle.BackHeight),
            new Vector2(rtl ? -x : x, -24 - ShellStyle.BackHeight / 2));
        if (backLabel is not null)
        {
            backLabel.RectTransform.AnchorMin = new Vector2(rtl ? 0.06f : 0.32f, 0);
            backLabel.RectTransform.AnchorMax = new Vector2(rtl ? 0.68f : 0.94f, 1);
            backLabel.RectTransform.SizeDelta = Vector2.Zero;
            backLabel.RectTransform.AnchoredPosition = Vector2.Zero;
        }
        if (backArrow is not null)
        {
            backArrow.Sprite = rtl ? arrowRight : arrowLeft;
            backArrow.RectTransform.SetFixed(new Vector2(rtl ? 0.84f : 0.16f, 0.5f), new Vector2(64, 64), Vector2.Zero);
        }
    }
}
