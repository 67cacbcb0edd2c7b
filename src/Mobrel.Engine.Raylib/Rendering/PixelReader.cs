using Mobrel.Engine.Rendering;
using Raylib_cs;
using EngineTexture = Mobrel.Engine.Rendering.Texture2D;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Rendering;

/// <summary>Reads GPU pixels into engine textures: RGB, 8 bits a channel, top row first.</summary>
internal static unsafe class PixelReader
{
    /// <summary>A render target's colour. GPU rows start at the bottom, so they are turned over here.</summary>
    public static EngineTexture ReadTarget(RenderTexture2D target, EngineTexture? into = null)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromTexture(target.Texture);
        try
        {
            return ToRgb(image, flip: true, into);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>The bound screen framebuffer (the read call already returns it top row first).</summary>
    public static EngineTexture ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            return ToRgb(image, flip: false, null);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static EngineTexture ToRgb(Image image, bool flip, EngineTexture? into)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data is null)
            throw new InvalidOperationException($"Unexpected read-back format {image.Format}.");
        int w = image.Width, h = image.Height;
        var rgb = new byte[w * h * 3];
        var src = (byte*)image.Data;
        for (int y = 0; y < h; y++)
        {
            int sy = flip ? h - 1 - y : y;
            byte* row = src + (long)sy * w * 4;
            int o = y * w * 3;
            for (int x = 0; x < w; x++)
            {
                rgb[o++] = row[x * 4];
                rgb[o++] = row[x * 4 + 1];
                rgb[o++] = row[x * 4 + 2];
            }
        }
        if (into is not null)
        {
            into.Replace(w, h, TextureFormat.Rgb24, rgb);
            return into;
        }
        return new EngineTexture(w, h, TextureFormat.Rgb24, rgb) { Name = "Capture" };
    }
}
