using Mobrel.Desktop.HostStandIn;
using Mobrel.Engine.Input;
using Mobrel.Module.Bridge;

namespace Mobrel.Desktop.Tests.Shell;

public sealed class ConsoleAndToastTests
{
    private static void Key(ShellRig rig, Key key)
    {
        rig.Input.Frame(s => s.KeysHeld.Add(key));
        rig.Input.Idle();
    }

    private static void Type(ShellRig rig, string text) => rig.Input.Frame(s => s.TypedCharacters.AddRange(text));

    [Fact]
    public void F2OpensTheConsoleAndATypedLineIsSentAsAHostMessage()
    {
        var rig = new ShellRig().PastSplash();
        var console = rig.View.console!;
        Key(rig, Engine.Input.Key.F2);
        rig.Frames(2);
        Assert.True(console.IsOpen);

        Type(rig, "SceneChanger.Changescene VrMoX");
        Key(rig, Engine.Input.Key.Backspace);
        Type(rig, "de");
        Key(rig, Engine.Input.Key.Enter);
        rig.Frames(10);

        Assert.Equal("SceneChanger.Changescene VrMode", HostCommand.Format(Assert.Single(rig.Shell.Session.SentLog)));
        Assert.Equal(SceneNames.VrMode, rig.Engine.Scenes.ActiveScene.Name);
        Assert.Contains("→ SceneChanger.Changescene VrMode", console.Lines);
        Assert.Contains("scene loaded: VrMode", console.Lines);
        // Opened by a typed message, the experience shows with the back control instead of the catalogue.
        Assert.False(rig.View.catalogue!.ActiveSelf);
        Assert.True(rig.View.openBar!.ActiveSelf);

        Type(rig, "no operation");
        Key(rig, Engine.Input.Key.Enter);
        rig.Frames(4);
        Assert.StartsWith("! ", console.Lines[^1], StringComparison.Ordinal);
        Assert.Single(rig.Shell.Session.SentLog);

        Key(rig, Engine.Input.Key.Escape);
        rig.Frames(2);
        Assert.False(console.IsOpen);
    }

    [Fact]
    public void AMessageFromTheModuleIsShownBrieflyAndThenGoes()
    {
        var rig = new ShellRig().PastSplash();
        rig.Engine.Host.SendToHost("The cube feels touched.");
        rig.Frames(1);

        Assert.True(rig.View.toast!.ActiveSelf);
        Assert.Equal("The cube feels touched.", rig.View.toastText!.Content);
        Assert.Contains("module: The cube feels touched.", rig.View.console!.Lines);

        rig.Frames((int)(ShellController.ToastSeconds * 60) + 10);
        Assert.False(rig.View.toast.ActiveSelf);
    }
}
