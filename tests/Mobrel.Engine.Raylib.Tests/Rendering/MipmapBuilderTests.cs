/*
 * Checks MipmapBuilder, which puts the levels of an RGBA picture one after another in a single
 * array, from full size down to one texel, at four bytes a texel.
 */
using Mobrel.Engine.Raylib.Rendering;

namespace Mobrel.Engine.Raylib.Tests.Rendering;

public sealed class MipmapBuilderTests
{
    /// <summary>
    /// 5 x 3 goes to 2 x 1 and then 1 x 1, which is 18 texels or 72 bytes. A side that reaches 1
    /// stays there while the other keeps halving. A byte count of -1 skips the fixed size check.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 20)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(1, 8, 4, (8 + 4 + 2 + 1) * 4)]
    [InlineData(320, 320, 9, -1)]
    public void TheChainRunsDownToOneTexelHalvingRoundedDown(int w, int h, int levels, int bytes)
    {
        Assert.Equal(levels, MipmapBuilder.LevelCount(w, h));
        if (bytes >= 0) Assert.Equal(bytes, MipmapBuilder.TotalBytes(w, h));
        Assert.Equal(MipmapBuilder.TotalBytes(w, h), MipmapBuilder.Build(new byte[w * h * 4], w, h).Length);
    }

    [Fact]
    public void EachLevelIsTheMeanOfTheTexelsAboveItAndTheFullSizeLevelIsKept()
    {
        // 3 x 2: red values 0, 40, 200 over 100, 140, 255; the odd last column is repeated.
        byte[] red = [0, 40, 200, 100, 140, 255];
        var rgba = new byte[red.Length * 4];
        for (int i = 0; i < red.Length; i++)
        {
            rgba[i * 4] = red[i];
            // Blue is left at zero, so a mix-up between channels would show in the averages.
            rgba[i * 4 + 1] = 10;
            rgba[i * 4 + 3] = 255;
        }
        var chain = MipmapBuilder.Build(rgba, 3, 2);
        Assert.Equal(rgba, chain[..rgba.Length]);
        // Level 1 is 1 x 1 from the top-left 2 x 2 block: (0 + 40 + 100 + 140) / 4 = 70.
        int level1 = rgba.Length;
        // Width 3 halves to 1, so the 200 and 255 of the last column have no part in this value.
        Assert.Equal(70, chain[level1]);
        Assert.Equal(10, chain[level1 + 1]);
        Assert.Equal(0, chain[level1 + 2]);
        Assert.Equal(255, chain[level1 + 3]);
        Assert.Equal(level1 + 4, chain.Length);
    }
}
