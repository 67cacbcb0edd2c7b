using System.Numerics;
using Mobrel.Engine.UI;

namespace Mobrel.Engine.Tests.UI;

public sealed class ButtonClickTests
{
    [Fact]
    public void TapOnButtonRunsItsActionOnce()
    {
        var rig = new UITestRig();
        int clicks = 0;
        var label = UIFactory.Label(rig.Root, "Title", "0");
        var button = UIFactory.Button(rig.Root, "Go", "Go", () => { clicks++; label.Content = clicks.ToString(); });
        // The button sits at the canvas centre: 400 × 140 around (540, 960) on a reference screen.
        rig.Input.Idle().Tap(new Vector2(540, 960)).Idle(2);
        rig.RunScript();
        Assert.Equal(1, clicks);
        Assert.Equal("1", label.Content);
        Assert.Same(button.SceneObject, rig.Events.CurrentSelected);
    }
}
