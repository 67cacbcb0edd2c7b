/*
 * Encodes a small drawn picture with PngEncoder and checks the bytes from two sides: SkiaSharp
 * must decode them to the same pixels, and a walk over the chunks must find a minimal, repeatable
 * file. Picture supplies the input for both, with or without a see-through background.
 */
using System.Buffers.Binary;
using System.Text;
using Mobrel.ContentKit.Imaging;
using SkiaSharp;

namespace Mobrel.ContentKit.Tests.Imaging;

public sealed class PngEncoderTests
{
    private static SKBitmap Picture(bool seeThrough)
    {
        return Pictures.Draw(61, 37, canvas =>
        {
            if (seeThrough)
                canvas.Clear(new SKColor(10, 200, 30, 90));
            Pictures.Circle(canvas, 20, 18, 12, new SKColor(250, 30, 60), new SKColor(20, 20, 90), 3);
            using var line = Pictures.Stroke(new SKColor(0, 120, 255, 200), 4);
            canvas.DrawLine(0, 36, 60, 0, line);
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Decoding_gives_back_every_pixel(bool seeThrough)
    {
        using var original = Picture(seeThrough);
        var png = PngEncoder.Encode(original);
        // The bytes are compared directly, so the decoder is asked for unpremultiplied RGBA;
        // premultiplied output would change the colour bytes wherever alpha is below 255.
        using var decoded = SKBitmap.Decode(png, new SKImageInfo(original.Width, original.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.Equal((original.Width, original.Height), (decoded.Width, decoded.Height));
        Assert.Equal(original.GetPixelSpan().ToArray(), decoded.GetPixelSpan().ToArray());
    }

    [Fact]
    public void Output_has_only_header_data_and_end_chunks_and_repeats_byte_for_byte()
    {
        using var bitmap = Picture(false);
        var png = PngEncoder.Encode(bitmap);
        Assert.Equal(png, PngEncoder.Encode(bitmap));
        var chunks = new List<string>();
        // Starts after the 8-byte PNG signature. A chunk is length (4), type (4), data and
        // checksum (4), hence the step of 12 plus the data length: IHDR with 13 data bytes leads
        // from 8 to 33.
        for (var offset = 8; offset < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(offset));
            chunks.Add(Encoding.ASCII.GetString(png, offset + 4, 4));
            offset += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks);
        // Skips the signature (8), the chunk's length and type (8), then width, height and bit
        // depth (9) to reach the colour type. Type 2 is RGB without alpha, which the opaque
        // picture must use.
        Assert.Equal(2, png[8 + 8 + 9]);
    }
}
