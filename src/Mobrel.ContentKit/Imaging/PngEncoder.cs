/*
 * Encodes a bitmap as a PNG held in memory. Encode first copies the pixels to unpremultiplied
 * RGBA, checks alpha to choose three or four channels, and packs the rows tightly. Filter then
 * makes the rows easier to compress, Compress wraps them in a zlib stream, and WriteChunk frames
 * each part with its length and CRC. The chunk order IHDR, IDAT, IEND is required by the format.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using SkiaSharp;

namespace Mobrel.ContentKit.Imaging;

/// <summary>
/// Writes PNG files from pixels with no ancillary chunks (no time, no gamma, no text), so equal pixels always give
/// equal bytes. RGB when every pixel is opaque, RGBA otherwise; 8 bits per channel.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(SKBitmap bitmap)
    {
        using var rgba = ToRgba(bitmap);
        var width = rgba.Width;
        var height = rgba.Height;
        var pixels = rgba.GetPixelSpan();
        var opaque = true;
        // Alpha is the fourth byte of each pixel; a single value below 255 makes the whole image
        // RGBA.
        for (var i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] != 255)
            {
                opaque = false;
                break;
            }
        }
        var channels = opaque ? 3 : 4;
        var rowBytes = width * channels;
        var raw = new byte[height * rowBytes];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var src = (y * width + x) * 4;
                var dst = y * rowBytes + x * channels;
                raw[dst] = pixels[src];
                raw[dst + 1] = pixels[src + 1];
                raw[dst + 2] = pixels[src + 2];
                if (!opaque)
                    raw[dst + 3] = pixels[src + 3];
            }
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        // Colour type 2 is RGB and 6 is RGBA, and must agree with channels. The last three header
        // bytes stay 0: deflate, the standard filter set, no interlacing.
        header[9] = (byte)(opaque ? 2 : 6);
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(Filter(raw, rowBytes, height, channels)));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Returns a new bitmap that the caller disposes; the source is left as it was.
    /// </summary>
    private static SKBitmap ToRgba(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var copy = new SKBitmap(info);
        // When the direct conversion is refused, the source is drawn onto a cleared canvas
        // instead.
        if (!bitmap.CopyTo(copy, SKColorType.Rgba8888))
        {
            using var canvas = new SKCanvas(copy);
            canvas.Clear(SKColors.Transparent);
            using var image = SKImage.FromBitmap(bitmap);
            canvas.DrawImage(image, 0, 0, SKSamplingOptions.Default);
        }
        return copy;
    }

    /// <summary>Per row, the filter with the smallest sum of absolute residuals (the usual heuristic).</summary>
    private static byte[] Filter(byte[] raw, int rowBytes, int height, int bpp)
    {
        // Each row gains one leading byte that names its filter, which a decoder needs to undo it.
        var filtered = new byte[height * (rowBytes + 1)];
        var candidate = new byte[rowBytes];
        var best = new byte[rowBytes];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * rowBytes, rowBytes);
            // The format treats the row above the first as zeros, and likewise the pixel left of
            // the first.
            var prior = y > 0 ? raw.AsSpan((y - 1) * rowBytes, rowBytes) : new byte[rowBytes];
            var bestType = 0;
            var bestScore = long.MaxValue;
            for (var type = 0; type < 5; type++)
            {
                long score = 0;
                for (var i = 0; i < rowBytes; i++)
                {
                    // Neighbours are taken from the unfiltered bytes, bpp apart, so red is
                    // compared with red; a is left, b above, c above left.
                    int a = i >= bpp ? row[i - bpp] : 0;
                    int b = prior[i];
                    int c = i >= bpp ? prior[i - bpp] : 0;
                    var predictor = type switch
                    {
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => 0,
                    };
                    // The difference wraps modulo 256 and the decoder's addition wraps back: 5 -
                    // 10 is stored as 251, and 251 + 10 gives 5 again. The score reads it as
                    // signed, so 251 counts as 5.
                    var value = (byte)(row[i] - predictor);
                    candidate[i] = value;
                    score += value < 128 ? value : 256 - value;
                }
                // A strict comparison lets the lowest filter number win ties, which keeps the
                // choice repeatable. Type 0 always beats the starting score, so best is refilled
                // for every row.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestType = type;
                    candidate.CopyTo(best, 0);
                }
            }
            var offset = y * (rowBytes + 1);
            filtered[offset] = (byte)bestType;
            best.CopyTo(filtered, offset + 1);
        }
        return filtered;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For 100, 50, 60 the estimate is 90, at distances
    /// 10, 40 and 30, so a is returned. Ties must go to a, then b, then c, as decoders do, or the
    /// pixels come back wrong.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    private static byte[] Compress(byte[] data)
    {
        using var buffer = new MemoryStream();
        // The inner using closes the zlib stream before the buffer is read, because closing writes
        // the last block and the checksum.
        using (var zlib = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(data);
        return buffer.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, whereas the CRC covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        var crc = UpdateCrc(UpdateCrc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Leaves the starting value and final inversion to the caller, so that calls can be chained
    /// over several arrays.
    /// </summary>
    private static uint UpdateCrc(uint crc, byte[] data)
    {
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Entry n is the CRC remainder of the single byte n, least significant bit first, so UpdateCrc
    /// can take a byte at a time instead of a bit.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
