using Mobrel.Desktop.HostStandIn;
using Mobrel.Desktop.Shell;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Entry;

namespace Mobrel.Desktop.Tests.Shell;

/// <summary>The shell on a 540 × 960 screen over the entry scenes and an empty "VrMode", stepped headless.</summary>
internal sealed class ShellRig
{
    public readonly GameEngine Engine = new();
    public readonly ScriptedInput Input = new();
    public readonly ShellController Shell;
    public readonly ShellView View;

    public ShellRig(string? contentFolder = null, int width = 540, int height = 960)
    {
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Engine.Input.Source = Input;
        EntryScenes.Register(Engine.Scenes.Catalog);
        Engine.Scenes.Catalog.Register(SceneNames.VrMode, ctx => ctx.Create(HostObjects.ContentController));
        Engine.Scenes.Catalog.Register(SceneNames.SwitchARBackend, ctx => ctx.Create("Checker"));
        var session = new HostSession(Engine, new HostRoutes("SlidingPuzzle", "GameManager", "Menu"), EntryScenes.Home,
            new HashSet<string> { EntryScenes.Entry, EntryScenes.Home });
        Shell = new ShellController(Engine, session, Catalogue.Build(contentFolder, out _), "en");
        View = ShellBuilder.Build(Engine, Shell);
        Engine.Scenes.LoadScene(EntryScenes.Entry);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Step(1f / 60f);
            Shell.Session.Tick();
        }
    }

    /// <summary>Runs past the splash to the catalogue.</summary>
    public ShellRig PastSplash()
    {
        Frames((int)(EntryScenes.SplashSeconds * 60) + 5);
        return this;
    }
}
