using Mobrel.Desktop.HostStandIn;
using Mobrel.Desktop.Shell;
using Mobrel.Desktop.Tests.EndToEnd;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Desktop.Tests.Shell;

public sealed class TileArtTests
{
    private static readonly Dictionary<string, string> NoTitles = new();

    // The pictures are decoded ahead, side by side; the tiles must get what decoding each one in turn would give:
    // the same pictures, and each item's complaint once, when its tile is built, in the catalogue's order.
    [Fact]
    public void PicturesMadeAheadMatchThoseMadeOneByOneAndComplaintsComeWithTheirTiles()
    {
        using var temp = new TempFolder();
        var big = new Texture2D(2400, 1300);
        // Colours vary with position on a sparse grid, so the picture is not uniform and its
        // pixels are worth comparing.
        for (int y = 0; y < big.Height; y += 7)
            for (int x = 0; x < big.Width; x += 5)
                big.SetPixel(x, y, Color.FromBytes((byte)(x % 256), (byte)(y % 256), 90));
        big.Apply();
        File.WriteAllBytes(temp.File("big.png"), ImageCodec.EncodePng(big));
        File.WriteAllText(temp.File("broken.png"), "not a picture");
        var items = new List<CatalogueItem>
        {
            new("big", CatalogueKind.Model, "big", NoTitles, temp.File("big.png")),
            new("broken", CatalogueKind.Model, "broken", NoTitles, temp.File("broken.png")),
            new("missing", CatalogueKind.Model, "missing", NoTitles, temp.File("missing.png")),
            new("quiz", CatalogueKind.Quiz, "quiz", NoTitles, null),
            new("plain", CatalogueKind.Model, "plain", NoTitles, null),
        };

        var prepared = TileArt.Prepare(items);

        var aheadWarnings = new List<string>();
        var oneByOneWarnings = new List<string>();
        foreach (var item in items)
        {
            var ahead = prepared.For(item, aheadWarnings.Add);
            var oneByOne = TileArt.For(item, oneByOneWarnings.Add);
            // Both ways must agree on having no picture. Once this holds and ahead is not null,
            // oneByOne cannot be null either, which the next lines rely on.
            Assert.Equal(oneByOne is null, ahead is null);
            if (ahead is null) continue;
            Assert.Equal((oneByOne!.Texture.Width, oneByOne.Texture.Height), (ahead.Texture.Width, ahead.Texture.Height));
            Assert.Equal(oneByOne.Texture.GetPixel(37, 41), ahead.Texture.GetPixel(37, 41));
        }
        // Comparing the lists in order also catches a complaint that is repeated or arrives with
        // the wrong tile.
        Assert.Equal(oneByOneWarnings, aheadWarnings);
        // Only the undecodable and the missing file complain; the items with a null path yield no
        // warning.
        Assert.Equal(2, aheadWarnings.Count);
        Assert.Contains("broken", aheadWarnings[0], StringComparison.Ordinal);
        Assert.Contains("missing", aheadWarnings[1], StringComparison.Ordinal);
        // Big pictures are shrunk to a tile's needs.
        Assert.True(prepared.For(items[0], _ => { })!.Texture.Width <= 1024);
    }
}
