/*
 * Runs pictures through ImageCodec and back to pin down what its callers rely on: PNG keeps each
 * pixel, JPEG stays close and opaque, and unreadable input gives null with a reason instead of an
 * exception. Sample supplies the small picture for the PNG round trip and for the damaged PNG
 * files in Garbage.
 */
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Tests.Imaging;

public sealed class ImageCodecTests
{
    /// <summary>A 3×2 picture with distinct corners so that a flip or a channel swap shows.</summary>
    internal static Texture2D Sample()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, Color.FromBytes(255, 0, 0));        // top left: red
        t.SetPixel(1, 0, Color.FromBytes(0, 255, 0));
        t.SetPixel(2, 0, Color.FromBytes(0, 0, 255, 128));   // top right: half see-through blue
        t.SetPixel(0, 1, Color.FromBytes(255, 255, 255));
        t.SetPixel(1, 1, Color.FromBytes(10, 20, 30));
        t.SetPixel(2, 1, Color.FromBytes(0, 0, 0));
        return t;
    }

    [Fact]
    public void PngRoundTripKeepsEveryPixelTopRowFirst()
    {
        var source = Sample();
        var png = ImageCodec.EncodePng(source);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        var back = ImageCodec.DecodeToTexture(png, out var error);

        Assert.NotNull(back);
        // Success is reported as an empty error, not as null.
        Assert.Equal("", error);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(TextureFormat.Rgba32, back.Format);
        Assert.Equal(source.Pixels, back.Pixels);
    }

    [Fact]
    public void JpegRoundTripIsCloseAndOpaque()
    {
        // JPEG is lossy and subsamples colour, so use a larger flat picture: top half red, bottom half blue.
        var source = new Texture2D(32, 32);
        // The colours meet at row 16, on a block edge, so that subsampled colour doesn't mix red
        // with blue.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++) source.SetPixel(x, y, y < 16 ? Color.Red : Color.Blue.WithAlpha(0.2f));

        var jpeg = ImageCodec.EncodeJpeg(source, 90);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);
        var back = ImageCodec.DecodeToTexture(jpeg, out _);

        Assert.NotNull(back);
        // Both samples lie 12 rows from the seam: 16 − 4 and 28 − 16.
        var top = back.GetPixel(8, 4);
        var bottom = back.GetPixel(8, 28);
        Assert.True(top.R > 0.9f && top.B < 0.1f, $"top {top}");
        Assert.True(bottom.B > 0.9f && bottom.R < 0.1f, $"bottom {bottom}");
        // The lower half went in with alpha 0.2, but JPEG stores no alpha; the strong blue above
        // also shows that alpha didn't darken the colour.
        Assert.Equal(1f, bottom.A);
    }

    [Fact]
    public void LowerJpegQualityGivesSmallerFiles()
    {
        var source = new Texture2D(64, 64);
        var rng = new Random(3);
        // Noise fills the picture because a flat one would shrink to much the same size at either
        // quality.
        rng.NextBytes(source.Pixels);
        Assert.True(ImageCodec.EncodeJpeg(source, 10).Length < ImageCodec.EncodeJpeg(source, 95).Length);
    }

    [Fact]
    public void Rgb24TexturesEncodeAsWell()
    {
        var t = new Texture2D(2, 1, TextureFormat.Rgb24);
        t.SetPixel(0, 0, Color.FromBytes(1, 2, 3));
        t.SetPixel(1, 0, Color.FromBytes(200, 100, 50));
        var back = ImageCodec.DecodeToTexture(ImageCodec.EncodePng(t), out _);
        Assert.NotNull(back);
        // Three bytes a pixel go in and four come out: decoding gives RGBA with alpha set to 255.
        Assert.Equal(new byte[] { 1, 2, 3, 255, 200, 100, 50, 255 }, back.Pixels);
    }

    public static TheoryData<string, byte[]> Garbage()
    {
        // The cut entries are taken from freshly encoded files, so they begin with a valid
        // signature and fail only further in; a PNG signature is exactly 8 bytes.
        var png = ImageCodec.EncodePng(Sample());
        var bigJpeg = ImageCodec.EncodeJpeg(new Texture2D(64, 64), 80);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "html page", "<html><body>404 Not Found</body></html>"u8.ToArray() },
            { "random bytes", Enumerable.Range(0, 500).Select(i => (byte)(i * 37 + 11)).ToArray() },
            { "png signature only", png[..8] },
            { "truncated png", png[..(png.Length / 2)] },
            { "truncated jpeg", bigJpeg[..(bigJpeg.Length / 3)] },
        };
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void GarbageYieldsNullWithAReason(string what, byte[] data)
    {
        var t = ImageCodec.DecodeToTexture(data, out var error);
        Assert.Null(t);
        Assert.False(string.IsNullOrWhiteSpace(error), what);
    }

    [Fact]
    public void NullDataYieldsNull()
    {
        Assert.Null(ImageCodec.DecodeToTexture(null, out var error));
        Assert.NotEmpty(error);
    }
}
