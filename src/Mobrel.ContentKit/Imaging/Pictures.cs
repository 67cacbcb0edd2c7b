/*
 * Wraps SkiaSharp drawing for painters that supply a callback: Draw makes the bitmap and runs the
 * callback on its canvas, and Png also encodes and disposes the result. The paints and paths
 * returned here belong to the caller, who disposes them. CentredText passes its string through
 * ArabicShaper and uses Fonts.Bold unless given another face.
 */
using Mobrel.Engine.TextShaping;
using SkiaSharp;

namespace Mobrel.ContentKit.Imaging;

/// <summary>Small drawing helpers shared by the picture painters.</summary>
public static class Pictures
{
    /// <summary>Draws into a new opaque bitmap and returns its PNG bytes.</summary>
    public static byte[] Png(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = Draw(width, height, draw);
        return PngEncoder.Encode(bitmap);
    }

    public static SKBitmap Draw(int width, int height, Action<SKCanvas> draw)
    {
        // Not disposed here, because ownership passes to the caller; only the canvas ends with
        // this method.
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.White);
        draw(canvas);
        canvas.Flush();
        return bitmap;
    }

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A path built by <paramref name="build"/>.</summary>
    public static SKPath Path(Action<SKPathBuilder> build)
    {
        using var builder = new SKPathBuilder();
        build(builder);
        return builder.Detach();
    }

    /// <summary>A closed polygon through the points.</summary>
    public static SKPath Polygon(params SKPoint[] points) => Path(p => p.AddPoly(points, true));

    /// <summary>Fills a shape and outlines it in a darker ink, the look of a children's picture book.</summary>
    public static void Shape(SKCanvas canvas, SKPath path, SKColor fill, SKColor ink, float outline)
    {
        using var f = Fill(fill);
        canvas.DrawPath(path, f);
        // Skia draws a stroke of width 0 as a hairline, so no outline means skipping the stroke
        // altogether.
        if (outline > 0)
        {
            using var s = Stroke(ink, outline);
            canvas.DrawPath(path, s);
        }
    }

    public static void Circle(SKCanvas canvas, float x, float y, float r, SKColor fill, SKColor ink, float outline)
    {
        using var path = Path(p => p.AddCircle(x, y, r, SKPathDirection.Clockwise));
        Shape(canvas, path, fill, ink, outline);
    }

    public static void Oval(SKCanvas canvas, SKRect rect, SKColor fill, SKColor ink, float outline)
    {
        using var path = Path(p => p.AddOval(rect, SKPathDirection.Clockwise));
        Shape(canvas, path, fill, ink, outline);
    }

    /// <summary>Text drawn centred on (x, y) at the largest size up to <paramref name="maxSize"/> that fits the width.</summary>
    public static void CentredText(SKCanvas canvas, string text, float x, float y, float maxWidth, float maxSize, SKColor color, SKColor? outline = null, SKTypeface? face = null)
    {
        // Shaping comes before measuring, since joined forms differ in width from the plain
        // letters.
        var visual = ArabicShaper.Shape(text);
        using var font = new SKFont(face ?? Fonts.Bold, maxSize) { Edging = SKFontEdging.Antialias, Subpixel = false, Hinting = SKFontHinting.None };
        var width = font.MeasureText(visual);
        // Width grows in proportion to size, so one division is enough: 600 wide at size 90 with
        // 400 allowed gives 60. Narrower text keeps maxSize, and empty text measures 0 and never
        // reaches the division.
        if (width > maxWidth)
            font.Size = maxSize * maxWidth / width;
        var metrics = font.Metrics;
        // Ascent is negative in Skia. With ascent -90 and descent 20 the baseline lies 35 below y,
        // so the text spans y - 55 to y + 55.
        var baseline = y - (metrics.Ascent + metrics.Descent) / 2;
        if (outline is { } o)
        {
            // The stroke straddles the glyph edge and the fill, drawn afterwards, covers its inner
            // half; at size 72 it is 12 wide and 6 shows.
            using var stroke = Stroke(o, font.Size / 6);
            canvas.DrawText(visual, x, baseline, SKTextAlign.Center, font, stroke);
        }
        using var fill = Fill(color);
        canvas.DrawText(visual, x, baseline, SKTextAlign.Center, font, fill);
    }

    /// <summary>
    /// Expects f from 0 to 1, where 0 gives black; fractions are cut off, so 201 at 0.5 becomes
    /// 100. Alpha is kept.
    /// </summary>
    public static SKColor Darker(SKColor c, float f = 0.55f) =>
        new((byte)(c.Red * f), (byte)(c.Green * f), (byte)(c.Blue * f), c.Alpha);

    /// <summary>
    /// Moves each channel the fraction f of its way to 255: 55 at 0.5 becomes 155.
    /// </summary>
    public static SKColor Lighter(SKColor c, float f = 0.5f) =>
        new((byte)(c.Red + (255 - c.Red) * f), (byte)(c.Green + (255 - c.Green) * f), (byte)(c.Blue + (255 - c.Blue) * f), c.Alpha);
}
