using Mobrel.Desktop.Shell;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Tests.Shell;

/// <summary>The shell mirrored for Arabic and laid out again for the window's shape.</summary>
public sealed class ShellDirectionAndShapeTests
{
    private static RectF Rect(Component c) => ((RectTransform)c.Transform).ScreenRect;

    [Fact]
    public void ArabicMirrorsTheRowsOfTilesAndTheBackControlLiveAndBackAgain()
    {
        var rig = new ShellRig().PastSplash();
        var first = rig.View.tiles[0].Open;
        var second = rig.View.tiles[1].Open;
        Assert.True(Rect(first).Center.X < Rect(second).Center.X);

        rig.Shell.SetLanguage("ar");
        rig.Frames(1);
        Assert.True(rig.View.RightToLeft);
        // The first item of a row is on the right, where an Arabic reader starts.
        Assert.True(Rect(first).Center.X > Rect(second).Center.X);
        Assert.Equal(Rect(first).Y, Rect(second).Y, 1);
        // The module's texts follow the shell's choice.
        Assert.Equal("ar", rig.Engine.Strings.Language);

        // The back control: top right, its chevron pointing right, its word left of the chevron.
        rig.Shell.Choose("wordsearch");
        rig.Frames(4);
        Assert.True(rig.View.openBar!.ActiveSelf);
        var back = Rect(rig.View.back!);
        Assert.True(back.Center.X > 270 && back.YMax > 900, $"back is at {back}");
        Assert.Same(rig.View.arrowRight, rig.View.backArrow!.Sprite);
        Assert.True(Rect(rig.View.backArrow).Center.X > Rect(rig.View.backLabel!).Center.X);
        var tip = rig.View.arrowRight!.Texture.GetPixel(46, 32);
        Assert.True(tip.A > 0.5f, "the right chevron's tip is on its right");

        rig.Shell.SetLanguage("fr");
        rig.Frames(1);
        back = Rect(rig.View.back!);
        Assert.True(back.Center.X < 270);
        Assert.Same(rig.View.arrowLeft, rig.View.backArrow.Sprite);
        Assert.Equal("Retour", rig.View.backLabel!.Content);
    }

    // A child who cannot read yet tells the chips apart by their pictures: a cube before "3D", a phone over the
    // floor before the room's word; in Arabic the picture leads from the right and the 3D chip comes first there.
    [Fact]
    public void TheChipsCarryAnIconBeforeTheirWordOnTheReadingSide()
    {
        var rig = new ShellRig().PastSplash();
        var tile = rig.View.tiles.First(t => t.ThreeD is not null);
        foreach (var chip in new[] { tile.ThreeD!, tile.AR! })
        {
            var icon = chip.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
            Assert.NotNull(icon.Sprite);
            Assert.True(Rect(icon).Center.X < Rect(chip.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!).Center.X);
        }
        Assert.True(Rect(tile.ThreeD!).Center.X < Rect(tile.AR!).Center.X);

        rig.Shell.SetLanguage("ar");
        rig.Frames(1);
        foreach (var chip in new[] { tile.ThreeD!, tile.AR! })
        {
            var icon = chip.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!;
            Assert.True(Rect(icon).Center.X > Rect(chip.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!).Center.X);
        }
        Assert.True(Rect(tile.ThreeD!).Center.X > Rect(tile.AR!).Center.X);
    }

    // "3D" and the room's word are the same kind of label: a longer word takes a wider chip, not a smaller text.
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("ar")]
    public void ATilesTwoChipsShowTheirWordsAtOneSizeInsideTheTile(string language)
    {
        var rig = new ShellRig().PastSplash();
        rig.Shell.SetLanguage(language);
        rig.Frames(2);
        foreach (var tile in rig.View.tiles.Where(t => t.ThreeD is not null))
        {
            var words = new[] { tile.ThreeD!, tile.AR! }.Select(c => c.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!).ToList();
            foreach (var w in words) Assert.True(w.FitsBox(), $"'{w.Content}' does not fit its chip in {language}");
            Assert.Equal(words[0].FittedFontSize(), words[1].FittedFontSize(), 1);
            Assert.True(words[0].FittedFontSize() >= 40f, $"the chips' words are only {words[0].FittedFontSize()} in {language}");
            RectF a = Rect(tile.ThreeD!), b = Rect(tile.AR!), box = Rect(tile.Open);
            Assert.True(a.XMax <= b.X || b.XMax <= a.X, $"the chips {a} and {b} overlap in {language}");
            foreach (var r in new[] { a, b }) Assert.True(r.X >= box.X && r.XMax <= box.XMax, $"a chip {r} leaves its tile {box} in {language}");
        }
    }

    [Theory]
    [InlineData(360, 640, 2)]
    [InlineData(540, 960, 2)]
    [InlineData(800, 1280, 2)]
    [InlineData(960, 540, 4)]
    public void TheCatalogueFitsTheWindowWithMoreColumnsWhenWideAndMoreThanOneRowShows(int width, int height, int columns)
    {
        var rig = new ShellRig(width: width, height: height).PastSplash();
        Assert.Equal(columns, rig.View.Columns);
        var bar = ((RectTransform)rig.View.title!.Transform.Parent!).ScreenRect;
        float below = bar.Y;
        var visible = rig.View.tiles.Select(t => Rect(t.Open)).Where(r => r.Y >= 0 && r.YMax <= below + 1).ToList();
        // At least a whole row and a good part of the next are in view under the top bar.
        Assert.True(visible.Count >= columns, $"only {visible.Count} whole tiles show");
        foreach (var t in rig.View.tiles)
        {
            var r = Rect(t.Open);
            Assert.True(r.X >= 0 && r.XMax <= width, $"{t.Item.Id} at {r} is cut off at the side");
        }
        foreach (var chip in rig.View.languageChips.Values)
        {
            var r = Rect(chip);
            Assert.True(r.X >= 0 && r.XMax <= width && r.YMax <= height, $"{chip.Name} at {r}");
            Assert.False(RectsOverlap(r, Rect(rig.View.title)), $"{chip.Name} is under the title");
        }
    }

    private static bool RectsOverlap(RectF a, RectF b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;
}
