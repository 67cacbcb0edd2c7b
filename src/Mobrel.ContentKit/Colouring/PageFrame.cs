using Mobrel.ContentKit.Imaging;
using SkiaSharp;

namespace Mobrel.ContentKit.Colouring;

/// <summary>
/// What every colouring page carries besides its drawing: a thick border and four different corner marks (solid
/// shapes with strong corners, so the page is easy to find and its orientation is never in doubt), and a title in
/// hollow letters the child can colour too.
/// </summary>
public static class PageFrame
{
    public static readonly SKColor Ink = new(0x1A, 0x1A, 0x1A);
    public const float Line = 9f;
    public const float Margin = 46f;
    public const float MarkSize = 120f;

    public static void Draw(SKCanvas canvas, string title)
    {
        var w = PageSpace.WidthPx;
        var h = PageSpace.HeightPx;
        using (var border = Pictures.Stroke(Ink, 16))
            canvas.DrawRoundRect(new SKRect(Margin, Margin, w - Margin, h - Margin), 30, 30, border);
        using (var inner = Pictures.Stroke(Ink, 4))
            canvas.DrawRoundRect(new SKRect(Margin + 22, Margin + 22, w - Margin - 22, h - Margin - 22), 20, 20, inner);

        var m = Margin + 40;
        var s = MarkSize;
        using var fill = Pictures.Fill(Ink);
        using var paper = Pictures.Fill(SKColors.White);
        // Top left: a square with a square hole.
        canvas.DrawRect(m, m, s, s, fill);
        canvas.DrawRect(m + s * 0.3f, m + s * 0.3f, s * 0.4f, s * 0.4f, paper);
        // Top right: a triangle.
        using (var triangle = Pictures.Polygon(new SKPoint(w - m - s, m), new SKPoint(w - m, m), new SKPoint(w - m, m + s)))
            canvas.DrawPath(triangle, fill);
        // Bottom left: a disc with a ring cut out.
        canvas.DrawCircle(m + s / 2, h - m - s / 2, s / 2, fill);
        canvas.DrawCircle(m + s / 2, h - m - s / 2, s * 0.3f, paper);
        canvas.DrawCircle(m + s / 2, h - m - s / 2, s * 0.16f, fill);
        // Bottom right: a two-by-two chequer.
        canvas.DrawRect(w - m - s, h - m - s, s / 2, s / 2, fill);
        canvas.DrawRect(w - m - s / 2, h - m - s / 2, s / 2, s / 2, fill);
        using (var outline = Pictures.Stroke(Ink, 6))
            canvas.DrawRect(w - m - s, h - m - s, s, s, outline);

        HollowTitle(canvas, title, w / 2f, m + s / 2);
    }

    private static void HollowTitle(SKCanvas canvas, string title, float x, float centreY)
    {
        using var font = new SKFont(Fonts.Bold, 120) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };
        var width = font.MeasureText(title);
        var max = PageSpace.WidthPx - 2 * (Margin + 40 + MarkSize + 30);
        if (width > max)
            font.Size = 120 * max / width;
        var metrics = font.Metrics;
        using var path = font.GetTextPath(title, new SKPoint(x - font.MeasureText(title) / 2, centreY - (metrics.Ascent + metrics.Descent) / 2));
        using var stroke = Pictures.Stroke(Ink, 6);
        canvas.DrawPath(path, stroke);
    }
}
