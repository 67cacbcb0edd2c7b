/*
 * Runs the full-screen colouring overlay, which is built once, hidden, and then shown and hidden
 * by Open and Close. Open puts a PaintInputGate in front of the engine's input source and Close
 * takes it out again. In between, HandleInput runs once a frame: it handles the keys, has Layout
 * place the overlay, then turns the pointer captured by the gate into crayon choices or
 * PagePainter strokes. Layout must come before the pointer tests, which read the rectangles it
 * sets.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Platform.Device;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Paint;

/// <summary>
/// Paint mode (key P): a page shown flat with a row of crayons and three brush sizes. Strokes change the page's
/// texture, which the page on the table shares, so the coloured page is in the room the moment it is painted.
/// </summary>
public sealed class PaintMode
{
    private readonly DeviceWorld world;
    private readonly SceneObject root;
    private readonly Image pageImage;
    private readonly Image pageShadow;
    private readonly Text title;
    private readonly List<Image> swatches = new();
    private readonly List<Image> sizeButtons = new();
    private readonly Image swatchMark;
    private readonly Image sizeMark;
    private PaintInputGate? gate;
    /// <summary>
    /// End of the last stroke segment in page coordinates. The next segment starts here, so a fast
    /// drag leaves no gaps; null means the next one starts fresh.
    /// </summary>
    private Vector2? lastUv;
    /// <summary>
    /// Once set, it holds until release, so a stroke may run over the page's edge and come back.
    /// </summary>
    private bool pressedOnPage;
    /// <summary>
    /// In screen pixels with y growing upwards, as last computed by Layout.
    /// </summary>
    private Rect pageRect;

    private const string HelpText = "Tab: next page   P: back to the room";

    private readonly Text help;
    /// <summary>
    /// What the title was last built from. It starts with a null page, so the first layout always
    /// builds the title.
    /// </summary>
    private (PrintedPage? Page, int Crayon, string Language) titleShown;

    internal PaintMode(DeviceWorld world)
    {
        this.world = world;
        var engine = world.Engine;
        var o = UIFactory.OverlayCanvas(engine, "Device Paint Mode", 900).SceneObject;
        root = o;
        var back = UIFactory.OverlayImage(root.Transform, "Desk", new Color(0.86f, 0.8f, 0.7f));
        UIFactory.Place(back, 0, 0, 1, 1);
        title = UIFactory.OverlayText(root.Transform, "Title", 34, TextAnchor.MiddleCenter, new Color(0.2f, 0.15f, 0.1f));
        UIFactory.Place(title, 0.03f, 0.93f, 0.97f, 0.99f);
        pageShadow = UIFactory.OverlayImage(root.Transform, "Page Shadow", new Color(0, 0, 0, 0.25f));
        pageImage = UIFactory.OverlayImage(root.Transform, "Page", Color.White);
        swatchMark = UIFactory.OverlayImage(root.Transform, "Selected Crayon", new Color(0.15f, 0.1f, 0.05f), 14);
        sizeMark = UIFactory.OverlayImage(root.Transform, "Selected Size", new Color(0.15f, 0.1f, 0.05f), 14);
        foreach (var (name, color) in CrayonPalette.Crayons) swatches.Add(UIFactory.OverlayImage(root.Transform, "Crayon " + name, color, 12));
        foreach (var (name, _) in CrayonPalette.Sizes)
        {
            var button = UIFactory.OverlayImage(root.Transform, "Brush " + name, new Color(0.97f, 0.95f, 0.9f), 12);
            sizeButtons.Add(button);
            // Layout fetches this dot as child 0 of its button, so it must stay the first child.
            UIFactory.OverlayImage(button.Transform, "Dot", new Color(0.2f, 0.2f, 0.2f), 40);
        }
        help = UIFactory.OverlayText(root.Transform, "Help", 28, TextAnchor.MiddleRight, new Color(0.25f, 0.2f, 0.15f));
        help.Content = Hud.DeviceTexts.Get(engine, "paint.help", HelpText);
        help.BestFit = true;
        title.BestFit = true;
        UIFactory.Place(help, 0.42f, 0.025f, 0.97f, 0.085f);
        engine.Scenes.KeepAcrossLoads(root);
        root.SetActive(false);
    }

    public bool IsOpen { get; private set; }

    /// <summary>The page being painted.</summary>
    public PrintedPage? Page { get; private set; }

    /// <summary>
    /// Must stay within the Crayons list, as it is used there unchecked.
    /// </summary>
    public int CrayonIndex { get; set; } = 5;

    public int SizeIndex { get; set; } = 1;

    public Color Crayon => CrayonPalette.Crayons[CrayonIndex].Color;

    /// <summary>
    /// Takes the given page, else the last one painted, else the world's first; with none of these
    /// it does nothing.
    /// </summary>
    public void Open(PrintedPage? page = null)
    {
        page ??= Page ?? world.Pages.FirstOrDefault();
        if (page is null) return;
        Page = page;
        pageImage.Sprite = new Sprite(page.Texture, page.Name);
        IsOpen = true;
        root.SetActive(true);
        var input = world.Engine.Input;
        // NextPage comes through here while already open; the check keeps a second gate from being
        // wrapped round the first.
        if (input.Source is not PaintInputGate)
        {
            gate = new PaintInputGate(input.Source);
            input.Source = gate;
        }
        // If the page changes during a drag, the stroke must not continue from a point on the old
        // page.
        lastUv = null;
        world.Engine.Log.Info($"Paint mode: colouring '{page.Name}'.");
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        root.SetActive(false);
        var input = world.Engine.Input;
        // Restores the earlier source only while the gate is still the current one, so a source
        // set since then is not overwritten.
        if (gate is not null && ReferenceEquals(input.Source, gate)) input.Source = gate.Inner;
        gate = null;
        world.Engine.Log.Info("Paint mode closed.");
    }

    public void NextPage()
    {
        if (world.Pages.Count == 0) return;
        // With no current page, or one no longer listed, -1 leads to index 0. The last page wraps:
        // of 3 pages, index 2 gives 3 % 3 = 0.
        int i = Page is null ? -1 : IndexOf(Page);
        Open(world.Pages[(i + 1) % world.Pages.Count]);
    }

    /// <summary>Keys and pointer of one frame while open.</summary>
    internal void HandleInput(InputState input)
    {
        if (input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Escape))
        {
            Close();
            return;
        }
        if (input.GetKeyDown(Key.Tab)) NextPage();
        // Runs after a page switch, so the pointer is tested against the new page's rectangle.
        Layout();
        if (gate is null || Page is null) return;
        // The gate has emptied the pointer data the engine sees, so the pointer is read from its
        // copy.
        var snap = gate.Captured;
        bool down = snap.MouseButtons[0] || snap.Touches.Count > 0;
        var pos = snap.Touches.Count > 0 ? snap.Touches[0].Position : snap.MousePosition;
        if (!down)
        {
            lastUv = null;
            pressedOnPage = false;
            return;
        }
        // Stays true for as long as a press has not reached the page.
        bool first = lastUv is null && !pressedOnPage;
        if (first)
        {
            for (int i = 0; i < swatches.Count; i++) if (ScreenRect(swatches[i]).Contains(pos)) CrayonIndex = i;
            for (int i = 0; i < sizeButtons.Count; i++) if (ScreenRect(sizeButtons[i]).Contains(pos)) SizeIndex = i;
            pressedOnPage = pageRect.Contains(pos);
        }
        if (!pressedOnPage) return;
        // Screen y grows upwards but v grows downwards, hence the flip: with Y 200 and H 800, a
        // pointer at 900 gives v = 1 - 700/800 = 0.125. Off the page, uv leaves 0..1 and Stroke
        // clips to the texture.
        var uv = new Vector2((pos.X - pageRect.X) / pageRect.W, 1f - (pos.Y - pageRect.Y) / pageRect.H);
        // Without a previous point the segment has zero length and paints a single dab.
        PagePainter.Stroke(Page, lastUv ?? uv, uv, Crayon, CrayonPalette.Sizes[SizeIndex].Radius);
        lastUv = uv;
    }

    private int IndexOf(PrintedPage page)
    {
        for (int i = 0; i < world.Pages.Count; i++) if (ReferenceEquals(world.Pages[i], page)) return i;
        return -1;
    }

    /// <summary>Lays the overlay out for the current screen: the page as large as fits, crayons and sizes below.</summary>
    private void Layout()
    {
        var screen = world.Engine.ScreenSize;
        // PlacePx divides by the screen size, so an empty screen is skipped.
        if (screen.X <= 0 || screen.Y <= 0 || Page is null) return;
        var engine = world.Engine;
        // The words follow a live language switch; the title is built again only when it changes.
        help.Content = Hud.DeviceTexts.Get(engine, "paint.help", HelpText);
        if (titleShown != (Page, CrayonIndex, engine.Strings.Language))
        {
            titleShown = (Page, CrayonIndex, engine.Strings.Language);
            var crayon = CrayonPalette.Crayons[CrayonIndex].Name;
            title.Content = Hud.DeviceTexts.Format(engine, "paint.title", "Colouring \"{0}\" with {1}", Page.Name,
                Hud.DeviceTexts.Get(engine, "paint.crayon." + crayon, crayon));
        }
        float aspect = Page.Texture.Width / (float)Page.Texture.Height;
        var area = new Rect(0.05f * screen.X, 0.2f * screen.Y, 0.9f * screen.X, 0.72f * screen.Y);
        // Tries full width first, then falls back to full height. On a 1000 x 1000 screen the area
        // is 900 x 720; a page of aspect 0.5 would be 1800 high, so it becomes 360 x 720 at x =
        // 320.
        float w = area.W, h = w / aspect;
        if (h > area.H)
        {
            h = area.H;
            w = h * aspect;
        }
        pageRect = new Rect(area.X + (area.W - w) / 2, area.Y + (area.H - h) / 2, w, h);
        PlacePx(pageImage, pageRect, screen);
        PlacePx(pageShadow, new Rect(pageRect.X + 6, pageRect.Y - 6, pageRect.W, pageRect.H), screen);
        int n = swatches.Count;
        float x0 = 0.03f, x1 = 0.97f, gap = 0.01f;
        // The gaps are taken off before dividing: 11 crayons give (0.94 - 0.10) / 11, about 0.076
        // of the screen width each.
        float sw = (x1 - x0 - gap * (n - 1)) / n;
        for (int i = 0; i < n; i++) UIFactory.Place(swatches[i], x0 + i * (sw + gap), 0.105f, x0 + i * (sw + gap) + sw, 0.165f);
        var sel = x0 + CrayonIndex * (sw + gap);
        UIFactory.Place(swatchMark, sel - 0.006f, 0.1f, sel + sw + 0.006f, 0.17f);
        for (int i = 0; i < sizeButtons.Count; i++)
        {
            float bx = 0.03f + i * 0.1f;
            UIFactory.Place(sizeButtons[i], bx, 0.025f, bx + 0.085f, 0.085f);
            var dot = sizeButtons[i].SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
            // Dot sides are 0.2, 0.45 and 0.7 of the button; they show the order of the sizes, not
            // the true radii.
            float s = 0.2f + 0.25f * i;
            UIFactory.Place(dot, 0.5f - s / 2, 0.5f - s / 2, 0.5f + s / 2, 0.5f + s / 2);
            // Of the present crayons only white (sum 3.0) passes 2.8; it is shown grey to stand
            // out on the pale button.
            dot.Color = Crayon.R + Crayon.G + Crayon.B > 2.8f ? new Color(0.7f, 0.7f, 0.7f) : Crayon;
        }
        float selSize = 0.03f + SizeIndex * 0.1f;
        UIFactory.Place(sizeMark, selSize - 0.006f, 0.02f, selSize + 0.091f, 0.09f);
    }

    private static void PlacePx(Component c, Rect r, Vector2 screen) =>
        UIFactory.Place(c, r.X / screen.X, r.Y / screen.Y, (r.X + r.W) / screen.X, (r.Y + r.H) / screen.Y);

    /// <summary>
    /// Turns anchors back into pixels. This holds only for direct children of the full-screen root,
    /// whose anchors are shares of the screen.
    /// </summary>
    private Rect ScreenRect(Image image)
    {
        var rt = (RectTransform)image.Transform;
        var s = world.Engine.ScreenSize;
        return new Rect(rt.AnchorMin.X * s.X, rt.AnchorMin.Y * s.Y, (rt.AnchorMax.X - rt.AnchorMin.X) * s.X, (rt.AnchorMax.Y - rt.AnchorMin.Y) * s.Y);
    }

    private readonly record struct Rect(float X, float Y, float W, float H)
    {
        public bool Contains(Vector2 p) => p.X >= X && p.X <= X + W && p.Y >= Y && p.Y <= Y + H;
    }
}
