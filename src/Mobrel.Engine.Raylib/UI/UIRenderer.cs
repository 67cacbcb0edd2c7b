using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.Rendering;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.TextShaping;
using Mobrel.Engine.UI;
using Raylib_cs;
using EngineColor = Mobrel.Engine.Rendering.Color;
using Image = Mobrel.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using Transform = Mobrel.Engine.Core.Transform;

namespace Mobrel.Engine.Raylib.UI;

/// <summary>
/// Draws the canvases over the cameras: lower sorting orders first, each tree parent before children and
/// siblings in order, where the UI layer's layout puts them. Sizes are canvas units times the pixels per unit;
/// opacity groups multiply down the tree and buttons tint their target graphics.
/// </summary>
internal sealed class UIRenderer
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.17f;

    private const int CornerSegments = 8;

    private readonly GpuResources gpu;
    private readonly FontLibrary fonts;
    private readonly RaylibTextMeasurer measurer;
    private readonly List<Canvas> canvases = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextCache> layouts = new();
    private readonly List<Graphic> graphics = new();

    public UIRenderer(GpuResources gpu, FontLibrary fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
        measurer = new RaylibTextMeasurer(fonts);
    }

    public FontLibrary Fonts => fonts;

    public RaylibTextMeasurer Measurer => measurer;

    /// <summary>Draws every root canvas of the engine into the bound framebuffer of the given height (y down).</summary>
    public void Draw(GameEngine engine, FrameScene scene, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Canvas.RootCanvasesInDrawOrder(engine, canvases);
        foreach (var canvas in canvases)
        {
            canvas.RefreshLayout();
            canvas.GraphicsInDrawOrder(graphics);
            foreach (var g in graphics)
            {
                var rt = g.RectTransform;
                var r = ToWindow(rt.ScreenRect, height);
                // UI world space is screen pixels, so the world scale is pixels per canvas unit (scaled elements too).
                float scale = MathF.Abs(rt.LossyScale.Y);
                if (g is Image image) DrawImage(image, r, scale, scene);
                else if (g is Text text) DrawText(text, rt, r, scale, scene);
            }
        }
        Rlgl.DrawRenderBatchActive();
        canvases.Clear();
        graphics.Clear();
    }

    /// <summary>A screen rectangle (origin bottom left) as window pixels (origin top left).</summary>
    private static Rectangle ToWindow(RectF r, int height) => new(r.X, height - r.YMax, r.Width, r.Height);

    /// <summary>The graphic's colour with its opacity groups, under the tint of the button it shows.</summary>
    private static EngineColor Tinted(Graphic g, FrameScene scene) =>
        scene.Tints.TryGetValue(g, out var tint) ? g.DrawColor * tint : g.DrawColor;

    private void DrawImage(Image image, Rectangle r, float scale, FrameScene scene)
    {
        var color = Tinted(image, scene).ToNative();
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (image.Sprite is { } sprite)
        {
            var dst = image.PreserveAspect ? Fit(r, sprite.Aspect) : r;
            var s = sprite.Rect;
            float texelsPerPixel = Math.Max(s.Width / Math.Max(1f, dst.Width), s.Height / Math.Max(1f, dst.Height));
            if (gpu.Texture(sprite.Texture, texelsPerPixel) is not { } tex) return;
            // Sprite rectangles count from the picture's bottom; the GPU copy starts at its top row.
            var src = new Rectangle(s.X, sprite.Texture.Height - s.YMax, s.Width, s.Height);
            RL.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, color);
            return;
        }
        if (image.CornerRadius > 0)
        {
            float radius = image.CornerRadius * scale;
            float roundness = Math.Min(1f, 2f * radius / Math.Min(r.Width, r.Height));
            RL.DrawRectangleRounded(r, roundness, CornerSegments, color);
            return;
        }
        RL.DrawRectangleRec(r, color);
    }

    /// <summary>The largest rectangle of the given width-to-height ratio centred inside <paramref name="r"/>.</summary>
    internal static Rectangle Fit(Rectangle r, float aspect)
    {
        if (aspect <= 0) return r;
        float w = r.Width, h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }
        return new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private void DrawText(Text text, RectTransform rt, Rectangle r, float scale, FrameScene scene)
    {
        var content = text.Content ?? "";
        // A label that shrinks to its box is drawn at its fitted size.
        float size = text.FittedFontSize();
        float px = size * scale;
        if (content.Length == 0 || px < 1f) return;
        var color = Tinted(text, scene).ToNative();
        if (color.A == 0) return;
        var face = fonts.Face(text.Bold, px);
        var metrics = fonts.Metrics(text.Bold);
        var layout = Layout(text, content, rt, px, size);
        float lineHeight = measurer.LineHeight(px);
        float total = layout.Shaped.Length * lineHeight;
        float top = Vertical(text.Alignment) switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) / 2,
            _ => r.Y + r.Height - total,
        };
        int horizontal = Horizontal(text.Alignment);
        bool fakeBold = text.Bold && fonts.FakesBold;
        float boldOffset = Math.Max(1f, px / 24f);
        for (int l = 0; l < layout.Shaped.Length; l++)
        {
            var line = layout.Shaped[l];
            float width = layout.Widths[l];
            float x = horizontal switch
            {
                0 => r.X,
                1 => r.X + (r.Width - width) / 2,
                _ => r.X + r.Width - width,
            };
            // Whole pixels keep the glyphs sharp.
            var pen = new Vector2(MathF.Round(x), MathF.Round(top + l * lineHeight + (lineHeight - px) / 2));
            foreach (var rune in line.EnumerateRunes())
            {
                int cp = rune.Value == '\t' ? ' ' : rune.Value;
                face.DrawGlyph(cp, pen, px, color);
                if (fakeBold) face.DrawGlyph(cp, pen + new Vector2(boldOffset, 0), px, color);
                pen.X += metrics.Advance(cp, px);
            }
        }
    }

    /// <summary>
    /// A label's lines as drawn: broken as the engine's measurer breaks them (so module layout and the drawing agree),
    /// shaped, and measured. Kept per label until its text, size, box, weight or scale changes: breaking and Arabic
    /// shaping every label every frame was most of a frame's garbage.
    /// </summary>
    private TextCache Layout(Text text, string content, RectTransform rt, float px, float size)
    {
        float? wrapWidth = text.Wrap ? MathF.Max(0f, rt.Size.X) : null;
        var cache = layouts.GetValue(text, static _ => new TextCache());
        if (ReferenceEquals(cache.Content, content) && cache.FontSize == size && cache.WrapWidth == wrapWidth
            && cache.Px == px && cache.Bold == text.Bold) return cache;
        // The label's own lines: broken at its fitted size, bold measured as bold, as the layout check measures them.
        var lines = text.GetLines();
        var shaped = new string[lines.Count];
        var widths = new float[lines.Count];
        for (int l = 0; l < lines.Count; l++)
        {
            // The font has no joining or right-to-left layout of its own: Arabic goes in as presentation forms in
            // drawing order. Lines were broken in the order written, as each line is read.
            shaped[l] = ArabicShaper.Shape(lines[l]);
            widths[l] = measurer.MeasureShaped(shaped[l], px, text.Bold);
        }
        cache.Content = content;
        cache.FontSize = size;
        cache.WrapWidth = wrapWidth;
        cache.Px = px;
        cache.Bold = text.Bold;
        cache.Shaped = shaped;
        cache.Widths = widths;
        return cache;
    }

    private sealed class TextCache
    {
        public string? Content;
        public float FontSize;
        public float? WrapWidth;
        public float Px;
        public bool Bold;
        public string[] Shaped = [];
        public float[] Widths = [];
    }

    /// <summary>0 upper, 1 middle, 2 lower.</summary>
    private static int Vertical(TextAnchor a) => (int)a / 3;

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int Horizontal(TextAnchor a) => (int)a % 3;
}
