/*
 * Decodes the same JPEG bytes once with libturbojpeg and once with the SkiaSharp decoder, and
 * compares the pixels as well as which files are refused. Decode picks the decoder through a
 * static switch on ImageCodec, Picture supplies the test image and SofOffset finds the header
 * whose size fields are falsified.
 */
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Tests.Imaging;

/// <summary>JPEG decoding through libturbojpeg, checked against the SkiaSharp decoder it stands in for.</summary>
public sealed class JpegDecoderTests
{
    private static Texture2D Picture()
    {
        // Smooth colour with edges and a little grain, like a rectified colouring page.
        var t = new Texture2D(96, 64);
        var random = new Random(4);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 96; x++)
            {
                var c = x < 48 ? new Color(0.86f, 0.15f, 0.14f) : y < 32 ? new Color(0.2f, 0.4f, 0.9f) : Color.White;
                // One shift of −4 to 4 levels serves all three channels, so the grain is grey; the
                // fixed seed keeps the picture the same on each run.
                float n = (random.Next(9) - 4) / 255f;
                t.SetPixel(x, y, new Color(Math.Clamp(c.R + n, 0, 1), Math.Clamp(c.G + n, 0, 1), Math.Clamp(c.B + n, 0, 1)));
            }
        return t;
    }

    private static Texture2D? Decode(byte[] data, bool native, out string error)
    {
        // The switch is static and outlives the call, so the finally block sets it back to false
        // even if decoding throws; otherwise later tests would run without the native decoder.
        ImageCodec.NativeJpegDisabled = !native;
        try
        {
            return ImageCodec.DecodeToTexture(data, out error);
        }
        finally
        {
            ImageCodec.NativeJpegDisabled = false;
        }
    }

    [TurboJpegFact]
    public void TheNativeDecoderGivesTheSamePictureAsTheGeneralOneWithinAFewLevels()
    {
        Assert.True(TurboJpeg.CanDecode);
        var jpeg = ImageCodec.EncodeJpeg(Picture(), 90);

        var native = Decode(jpeg, native: true, out _)!;
        var skia = Decode(jpeg, native: false, out _)!;

        Assert.Equal((skia.Width, skia.Height, TextureFormat.Rgba32), (native.Width, native.Height, native.Format));
        int worst = 0;
        long sum = 0;
        for (int i = 0; i < native.Pixels.Length; i++)
        {
            int d = Math.Abs(native.Pixels[i] - skia.Pixels[i]);
            worst = Math.Max(worst, d);
            sum += d;
            // Every fourth byte is alpha, which the native decoder must fill with 255; those bytes
            // also count in the mean.
            if (i % 4 == 3) Assert.Equal(255, native.Pixels[i]);
        }
        Assert.True(sum / (double)native.Pixels.Length < 2.0, $"mean difference {sum / (double)native.Pixels.Length:0.00}");
        Assert.True(worst <= 48, $"largest difference {worst} (only at the colour edges)");
    }

    [TurboJpegFact]
    public void TruncatedAndOversizedJpegsAreRefusedWithAReasonAndCorruptOnesAsBefore()
    {
        var jpeg = ImageCodec.EncodeJpeg(Picture(), 90);
        var corrupt = (byte[])jpeg.Clone();
        for (int i = corrupt.Length / 2; i < corrupt.Length / 2 + 40; i++) corrupt[i] = (byte)(i * 91);
        // A header that claims 9000 × 9000 pixels: refused before any pixel is made.
        var huge = (byte[])jpeg.Clone();
        int sof = SofOffset(huge);
        // Two big-endian values: 0x2328 is 35 × 256 + 40 = 9000, written to the height at offset 5
        // and the width at offset 7.
        huge[sof + 5] = 0x23;
        huge[sof + 6] = 0x28;
        huge[sof + 7] = 0x23;
        huge[sof + 8] = 0x28;

        foreach (var (what, data) in new[] { ("truncated", jpeg[..(jpeg.Length / 2)]), ("huge", huge) })
        {
            var t = Decode(data, native: true, out var error);
            Assert.True(t is null, what + " decoded");
            Assert.False(string.IsNullOrWhiteSpace(error), what);
        }
        // Scrambled entropy data: refused exactly when the general decoder refuses it.
        Assert.Equal(Decode(corrupt, native: false, out _) is null, Decode(corrupt, native: true, out _) is null);
        // Decoded once more to check that the size is the reason given, not some other failure.
        Decode(huge, native: true, out var hugeError);
        Assert.Contains("too large", hugeError);
    }

    // The baseline frame header (FF C0): length, precision, then height and width.
    private static int SofOffset(byte[] jpeg)
    {
        // Starts after the two-byte start marker and stops early enough for the caller to write up
        // to offset 8 within the array.
        for (int i = 2; i < jpeg.Length - 9; i++)
            if (jpeg[i] == 0xFF && jpeg[i + 1] == 0xC0) return i;
        throw new InvalidOperationException("no baseline frame header");
    }
}
