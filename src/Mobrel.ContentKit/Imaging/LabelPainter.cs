using SkiaSharp;

namespace Mobrel.ContentKit.Imaging;

/// <summary>The name tag of an AR item: its name in one language on a rounded, brightly coloured sign.</summary>
public static class LabelPainter
{
    public const int Width = 512;
    public const int Height = 160;

    public static byte[] Paint(string text, SKColor background) => PngEncoder.Encode(Bitmap(text, background));

    public static SKBitmap Bitmap(string text, SKColor background)
    {
        return Pictures.Draw(Width, Height, canvas =>
        {
            // Opaque to the edge, so the sign needs no see-through material: a dark frame round a bright panel.
            canvas.Clear(Pictures.Darker(background));
            var sign = new SKRect(10, 10, Width - 10, Height - 10);
            using (var fill = Pictures.Fill(background))
                canvas.DrawRoundRect(sign, 48, 48, fill);
            using (var shine = Pictures.Fill(Pictures.Lighter(background, 0.35f)))
                canvas.DrawRoundRect(new SKRect(28, 18, Width - 28, Height / 2f), 30, 30, shine);
            using (var rim = Pictures.Stroke(SKColors.White, 6))
                canvas.DrawRoundRect(new SKRect(18, 18, Width - 18, Height - 18), 40, 40, rim);
            Pictures.CentredText(canvas, text, Width / 2f, Height / 2f + 2, Width - 80, 92, SKColors.White, Pictures.Darker(background, 0.45f));
        });
    }
}
