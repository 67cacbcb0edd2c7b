using System.Numerics;
using System.Runtime.CompilerServices;
using Mobrel.Engine.Core;
using Mobrel.Engine.Raylib.Rendering;
using Mobrel.Engine.UI;
using Raylib_cs;
using Transform = Mobrel.Engine.Core.Transform;
using Image = Mobrel.Engine.UI.Image;
using RL = Raylib_cs.Raylib;
using EngineColor = Mobrel.Engine.Rendering.Color;

namespace Mobrel.Engine.Raylib.UI;

/// <summary>
/// Draws the canvases over the cameras: lower sorting orders first, each tree parent before children and
/// siblings in order. Sizes are canvas units times the canvas' scale factor; opacity groups multiply down the tree
/// and buttons tint their target graphics.
/// </summary>
internal sealed class UIRenderer
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.17f;

    private const int CornerSegments = 8;

    private readonly GpuResources gpu;
    private readonly FontLibrary fonts;
    private readonly ConditionalWeakTable<Text, CachedLayout> layouts = new();

    public UIRenderer(GpuResources gpu, FontLibrary fonts)
    {
        this.gpu = gpu;
        this.fonts = fonts;
    }

    public FontLibrary Fonts => fonts;

    /// <summary>Draws every canvas of the frame into the bound framebuffer of the given height (y down).</summary>
    public void Draw(FrameScene scene, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var canvas in scene.Canvases.OrderBy(c => c.SortingOrder))
        {
            DrawTree(canvas.Transform, 1f, canvas.ScaleFactor, height, scene);
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawTree(Transform t, float alpha, float scale, int height, FrameScene scene)
    {
        var o = t.SceneObject;
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        if (o.GetComponent<CanvasGroup>() is { } group) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (alpha <= 0f) return;
        if (t is RectTransform rt)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { IsVisible: true } g) continue;
                var r = ToScreen(rt, scale, height);
                if (g is Image image) DrawImage(image, r, alpha, scale, scene);
                else if (g is Text text) DrawText(text, r, alpha, scale, scene);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawTree(t.GetChild(i), alpha, scale, height, scene);
    }

    /// <summary>A rectangle in canvas units (origin bottom left) as window pixels (origin top left).</summary>
    private static Rectangle ToScreen(RectTransform rt, float scale, int height)
    {
        var c = rt.CanvasRect;
        return new Rectangle(c.X * scale, height - (c.Y + c.Height) * scale, c.Width * scale, c.Height * scale);
    }

    private static EngineColor Tinted(Graphic g, FrameScene scene) =>
        scene.Tints.TryGetValue(g, out var tint) ? g.Color * tint : g.Color;

    private void DrawImage(Image image, Rectangle r, float alpha, float scale, FrameScene scene)
    {
        var color = Tinted(image, scene).ToNative(alpha);
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        if (image.Sprite is { } sprite)
        {
            if (gpu.Texture(sprite.Texture) is not { } tex) return;
            var dst = image.PreserveAspect ? Fit(r, sprite.Aspect) : r;
            var s = sprite.Rect;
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

    private void DrawText(Text text, Rectangle r, float alpha, float scale, FrameScene scene)
    {
        var content = text.Content ?? "";
        float px = text.FontSize * scale;
        if (content.Length == 0 || px < 1f) return;
        var color = Tinted(text, scene).ToNative(alpha);
        if (color.A == 0) return;
        var face = fonts.Face(text.Bold, px);
        var lines = Layout(text, content, face, px, r.Width);
        float lineHeight = px * LineSpacing;
        float total = lines.Count * lineHeight;
        float top = Vertical(text.Alignment) switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) / 2,
            _ => r.Y + r.Height - total,
        };
        int horizontal = Horizontal(text.Alignment);
        bool fakeBold = text.Bold && fonts.FakesBold;
        float boldOffset = Math.Max(1f, px / 24f);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = horizontal switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) / 2,
                _ => r.X + r.Width - line.Width,
            };
            // Whole pixels keep the glyphs sharp.
            var pen = new Vector2(MathF.Round(x), MathF.Round(top + l * lineHeight + (lineHeight - px) / 2));
            foreach (var cp in line.Codepoints)
            {
                face.DrawGlyph(cp, pen, px, color);
                if (fakeBold) face.DrawGlyph(cp, pen + new Vector2(boldOffset, 0), px, color);
                pen.X += face.Advance(cp, px);
            }
        }
    }

    private List<TextLine> Layout(Text text, string content, FontFace face, float px, float width)
    {
        var cached = layouts.GetOrCreateValue(text);
        if (cached.Lines is null || cached.Content != content || cached.Face != face || cached.Px != px || cached.Width != width || cached.Wrap != text.Wrap)
        {
            cached.Lines = TextLayout.Layout(content, cp => face.Advance(cp, px), width, text.Wrap);
            cached.Content = content;
            cached.Face = face;
            cached.Px = px;
            cached.Width = width;
            cached.Wrap = text.Wrap;
        }
        return cached.Lines;
    }

    /// <summary>0 upper, 1 middle, 2 lower.</summary>
    private static int Vertical(TextAnchor a) => (int)a / 3;

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int Horizontal(TextAnchor a) => (int)a % 3;

    private sealed class CachedLayout
    {
        public List<TextLine>? Lines;
        public string? Content;
        public FontFace? Face;
        public float Px;
        public float Width;
        public bool Wrap;
    }
}
