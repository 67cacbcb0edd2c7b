/*
 * Checks the sprite PNGs in the shared generated content. One test compares the index with the key
 * list and checks each image's size; the other samples pixels on a 4 by 4 grid, requires some
 * variety inside every tile, then compares the grids of mean colours between pictures. Both walk
 * the same key list and dispose each bitmap after use.
 */
using Mobrel.ContentKit.Tests.Support;
using SkiaSharp;

namespace Mobrel.ContentKit.Tests.Imaging;

/// <summary>The puzzle pictures are square, colourful and clearly unlike one another.</summary>
public sealed class PictureTests
{
    /// <summary>
    /// Order matters: the index must list the keys in this sequence, and the averages below are
    /// matched back to their names by position.
    /// </summary>
    private static readonly string[] Keys = ["butterflylifecycle8", "plantgrowth4", "spinningplanet", "redapple", "caterpillar"];

    private static SKBitmap Sprite(string key) => SKBitmap.Decode(SharedContent.File($"sprites/{key}.png"));

    [Fact]
    public void Sprite_index_lists_a_square_picture_for_every_key()
    {
        var index = System.Text.Json.JsonDocument.Parse(SharedContent.File("sprites/index.json")).RootElement;
        Assert.Equal(Keys, index.GetProperty("keys").EnumerateArray().Select(k => k.GetString()));
        foreach (var key in Keys)
        {
            using var sprite = Sprite(key);
            Assert.Equal(sprite.Width, sprite.Height);
            Assert.True(sprite.Width >= 256);
        }
    }

    [Fact]
    public void Every_tile_of_every_picture_has_something_to_see_and_pictures_differ()
    {
        var averages = new List<float[]>();
        foreach (var key in Keys)
        {
            using var sprite = Sprite(key);
            var tile = sprite.Width / 4;
            var means = new float[48];
            for (var r = 0; r < 4; r++)
            {
                for (var c = 0; c < 4; c++)
                {
                    var colours = new HashSet<SKColor>();
                    float sr = 0, sg = 0, sb = 0;
                    var n = 0;
                    for (var y = r * tile; y < (r + 1) * tile; y += 4)
                    {
                        for (var x = c * tile; x < (c + 1) * tile; x += 4)
                        {
                            var p = sprite.GetPixel(x, y);
                            // Dropping the low four bits merges near shades: 0x31 and 0x3E both
                            // count as 0x30.
                            colours.Add(new SKColor((byte)(p.Red & 0xF0), (byte)(p.Green & 0xF0), (byte)(p.Blue & 0xF0)));
                            sr += p.Red;
                            sg += p.Green;
                            sb += p.Blue;
                            n++;
                        }
                    }
                    Assert.True(colours.Count >= 3, $"{key}: tile {r},{c} is nearly plain ({colours.Count} colours)");
                    // Three means per tile, row by row: tile 1,2 starts at (1 * 4 + 2) * 3 = 18,
                    // and tile 3,3 fills 45 to 47, the end of the array.
                    var i = (r * 4 + c) * 3;
                    (means[i], means[i + 1], means[i + 2]) = (sr / n, sg / n, sb / n);
                }
            }
            averages.Add(means);
        }
        for (var i = 0; i < averages.Count; i++)
        {
            for (var j = i + 1; j < averages.Count; j++)
            {
                // Mean absolute difference over the 48 values, on the 0 to 255 scale of a colour
                // channel.
                var distance = averages[i].Zip(averages[j]).Average(p => MathF.Abs(p.First - p.Second));
                Assert.True(distance > 30, $"{Keys[i]} and {Keys[j]} look too alike ({distance})");
            }
        }
    }
}
