using System.Numerics;
using Mobrel.Desktop.HostStandIn;
using Mobrel.Desktop.Shell;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Entry;

namespace Mobrel.Desktop.Tests.Shell;

public sealed class ShellViewTests
{
    [Fact]
    public void TheCatalogueShowsAfterTheSplashAndEveryControlIsAtLeast48PixelsAt540Wide()
    {
        var rig = new ShellRig();
        rig.Frames(3);
        Assert.False(rig.View.catalogue!.ActiveSelf);

        rig.PastSplash();
        Assert.Equal(EntryScenes.Home, rig.Engine.Scenes.ActiveScene.Name);
        Assert.True(rig.View.catalogue!.ActiveInHierarchy);
        Assert.Equal(rig.Shell.Items.Count, rig.View.tiles.Count);

        var buttons = rig.View.catalogue.GetComponentsInChildren<Button>();
        // Every tile, its 3D and AR chips, the languages and the sound switch.
        Assert.Equal(rig.View.tiles.Count + rig.View.tiles.Count(t => t.ThreeD is not null) * 2 + Languages.All.Count + 1, buttons.Count);
        foreach (var b in buttons)
        {
            var r = ((RectTransform)b.Transform).ScreenRect;
            Assert.True(r.Width >= 48 && r.Height >= 48, $"{b.Name} is {r.Width} × {r.Height} px");
        }
        var backRect = ((RectTransform)rig.View.back!.Transform).ScreenRect;
        Assert.True(backRect.Width >= 48 && backRect.Height >= 48);
    }

    [Fact]
    public void TappingTheLanguageAndThen3DOpensTheModelInThatLanguage()
    {
        var rig = new ShellRig().PastSplash();
        Tap(rig, (RectTransform)rig.View.languageChips["fr"].Transform);
        Assert.Equal("fr", rig.Shell.Language);
        var butterfly = rig.View.tiles.Single(t => t.Item.Id == "butterflylifecycle8");
        Assert.Equal("Papillon", butterfly.Title.Content);

        Tap(rig, (RectTransform)butterfly.ThreeD!.Transform);
        // These come on top of the three frames Tap runs, so the scene change is done before the
        // active scene is read.
        rig.Frames(6);

        Assert.Equal(SceneNames.VrMode, rig.Engine.Scenes.ActiveScene.Name);
        // The order counts: the scene change goes out first, then the message with the item's id
        // and the language picked by the earlier tap.
        Assert.Equal(
            ["SceneChanger.Changescene VrMode", "ContentController.startFunction {\"ARKey\":\"butterflylifecycle8\",\"language\":\"fr\"}"],
            rig.Shell.Session.SentLog.Select(HostCommand.Format));
        Assert.False(rig.View.catalogue!.ActiveSelf);
        Assert.True(rig.View.openBar!.ActiveSelf);
        Assert.Equal("Retour", rig.View.back!.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Content);

        Tap(rig, (RectTransform)rig.View.back.Transform);
        rig.Frames(3);
        Assert.Equal(EntryScenes.Home, rig.Engine.Scenes.ActiveScene.Name);
        Assert.True(rig.View.catalogue.ActiveSelf);
    }

    [Fact]
    public void ADragOverTheTilesScrollsInsteadOfOpeningOne()
    {
        var rig = new ShellRig().PastSplash();
        // The drag starts at the centre of a tile's open button, where a plain tap would open the
        // item.
        var first = (RectTransform)rig.View.tiles[2].Open.Transform;
        var from = first.ScreenRect.Center;
        rig.Input.Drag(from, from + new Vector2(0, 300), 10);
        rig.Frames(14);

        Assert.True(rig.View.scroll!.Offset > 0);
        Assert.Null(rig.Shell.Session.OpenItem);
        Assert.Empty(rig.Shell.Session.SentLog);
    }

    [Fact]
    public void ArabicTitlesReachTheLabelsAsWrittenForTheWindowToShapeOnce()
    {
        var rig = new ShellRig().PastSplash();
        rig.Shell.SetLanguage("ar");
        rig.Frames(1);
        var butterfly = rig.View.tiles.Single(t => t.Item.Id == "butterflylifecycle8");
        // The window joins and orders Arabic when it draws (and measures), so the shell hands over the words as written.
        Assert.Equal("فراشة", butterfly.Title.Content);
        Assert.Equal("ماذا سنستكشف؟", rig.View.title!.Content);
        Assert.Equal("رجوع", rig.View.back!.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Aims at the centre of the target's rectangle as it is at the moment of the call, so the
    /// target must already be laid out. The frames afterwards let the shell act on the tap before
    /// the caller asserts.
    /// </summary>
    private static void Tap(ShellRig rig, RectTransform target)
    {
        rig.Input.Tap(target.ScreenRect.Center);
        rig.Frames(3);
    }
}
