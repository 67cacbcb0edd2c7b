namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>
/// Makes a texture's chain of mipmaps on the processor, laid out one after another as the GPU layer's
/// texture loader reads them: each level half the one before (rounded down, at least 1), each texel the mean of
/// the two by two texels above it (the last row or column repeated where a size is odd). A software GL makes
/// them far slower than this, and this can run off the window's thread.
/// </summary>
internal static class MipmapBuilder
{
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    public static int TotalBytes(int width, int height)
    {
        int bytes = 0;
        for (int l = LevelCount(width, height); l > 0; l--)
        {
            bytes += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return bytes;
    }

    /// <summary>Every level of the RGBA picture, the full-size one first.</summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        var chain = new byte[TotalBytes(width, height)];
        Buffer.BlockCopy(rgba, 0, chain, 0, width * height * 4);
        int src = 0, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int dst = src + w * h * 4;
            Halve(chain, src, w, h, dst, nw, nh);
            src = dst;
            w = nw;
            h = nh;
        }
        return chain;
    }

    private static void Halve(byte[] chain, int src, int w, int h, int dst, int nw, int nh)
    {
        int stride = w * 4;
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(y * 2, h - 1), y1 = Math.Min(y * 2 + 1, h - 1);
            int row0 = src + y0 * stride, row1 = src + y1 * stride;
            int o = dst + y * nw * 4;
            for (int x = 0; x < nw; x++)
            {
                int a = Math.Min(x * 2, w - 1) * 4, b = Math.Min(x * 2 + 1, w - 1) * 4;
                for (int c = 0; c < 4; c++)
                    chain[o++] = (byte)((chain[row0 + a + c] + chain[row0 + b + c] + chain[row1 + a + c] + chain[row1 + b + c] + 2) >> 2);
            }
        }
    }
}
