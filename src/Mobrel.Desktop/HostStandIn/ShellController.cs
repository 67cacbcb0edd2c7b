using Mobrel.Engine.Core;
using Mobrel.Engine.Host;
using Mobrel.Engine.Logging;
using Mobrel.Platform.Scenarios;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// The host shell's state and actions, shared by the window and the headless run: the catalogue, the chosen
/// language, choosing and leaving items, brief messages, screenshots and quitting.
/// </summary>
public sealed class ShellController
{
    /// <summary>How long a brief message stays, in seconds.</summary>
    public const double ToastSeconds = 3.5;

    private readonly GameEngine engine;
    private readonly List<Toast> toasts = new();
    private FingerTap? finger;

    public ShellController(GameEngine engine, HostSession session, IReadOnlyList<CatalogueItem> items, string language)
    {
        this.engine = engine;
        Session = session;
        Items = items;
        Language = Languages.IsKnown(language) ? language : "en";
        // The module's texts start in the catalogue's language; the host's messages may change them later.
        engine.Strings.SetLanguage(Language);
        session.ModuleMessage += text => ShowToast(text);
    }

    public HostSession Session { get; }

    public IReadOnlyList<CatalogueItem> Items { get; }

    public string Language { get; private set; }

    /// <summary>Takes a screenshot into the file; null when there is no window.</summary>
    public Action<string>? ScreenshotHandler { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>The messages to show now, oldest first.</summary>
    public IReadOnlyList<Toast> Toasts
    {
        get
        {
            // Read every frame by the shell: expired messages go without a closure per call.
            var now = engine.Time.UnscaledTimeExact;
            for (int i = toasts.Count - 1; i >= 0; i--)
                if (toasts[i].Until < now) toasts.RemoveAt(i);
            return toasts;
        }
    }

    /// <summary>
    /// The catalogue shows while the module waits in its home scene with no item open; an experience opened by a
    /// typed or scripted message shows too, with the back control.
    /// </summary>
    public bool CatalogueVisible(string homeScene) =>
        Session.OpenItem is null && Session.ModuleReady && engine.Scenes.ActiveScene.Name == homeScene;

    /// <summary>The back control shows while an item is open or the module shows anything but its first scenes.</summary>
    public bool BackVisible(string splashScene, string homeScene)
    {
        var scene = engine.Scenes.ActiveScene.Name;
        return Session.OpenItem is not null || (Session.ModuleReady && scene != splashScene && scene != homeScene);
    }

    public bool SetLanguage(string code)
    {
        if (!Languages.IsKnown(code))
        {
            engine.Log.Warning($"Host shell: '{LogText.Outside(code)}' is not a language of the catalogue (en, fr, es, ar).");
            return false;
        }
        Language = code;
        // What the child sees switches at once, the scene that is open included.
        engine.Strings.SetLanguage(code);
        return true;
    }

    public CatalogueItem? Find(string id) => Items.FirstOrDefault(i => i.Id == id);

    /// <summary>Opens the item with <paramref name="id"/>; models open in 3-D unless AR is asked for.</summary>
    public bool Choose(string id, ItemView view = ItemView.ThreeD)
    {
        var item = Find(id);
        if (item is null)
        {
            engine.Log.Warning($"Host shell: the catalogue has no item '{LogText.Outside(id)}'.");
            return false;
        }
        engine.Log.Info($"Host shell: opening {item.Id} ({item.Kind}, {(item.Kind == CatalogueKind.Model ? view : ItemView.AR)}) in {Language}.");
        Session.Open(item, Language, view);
        return true;
    }

    public void Back()
    {
        engine.Log.Info("Host shell: back to the catalogue.");
        Session.Back();
    }

    public void Send(HostMessage message) => Session.Send(message);

    /// <summary>
    /// Taps, in the next frame, the centre of the active control (or collider object) whose object name or tag is
    /// <paramref name="name"/>, as a finger would. False, with the reason, when nothing of that name is on screen
    /// or a tap is still under way.
    /// </summary>
    public bool Press(string name, out string problem)
    {
        if (finger is null)
        {
            finger = new FingerTap();
            engine.Input.AddOverlaySource(finger);
        }
        if (finger.Busy)
        {
            problem = "a tap is still under way";
            return false;
        }
        if (!PressTarget.TryFind(engine, name, out var point, out problem)) return false;
        finger.Tap(point);
        engine.Log.Info($"Host shell: press {LogText.Outside(name)} at ({point.X:0}, {point.Y:0}).");
        return true;
    }

    /// <summary>A tap of <see cref="Press"/> has not been released yet.</summary>
    public bool Pressing => finger is { Busy: true };

    public void Screenshot(string path)
    {
        if (ScreenshotHandler is null)
        {
            engine.Log.Info($"Host shell: no window, so no screenshot for {LogText.Outside(path)}.");
            return;
        }
        ScreenshotHandler(path);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Plays device scenario steps from the next frame; their "screenshot" and "quit" lines are the shell's.</summary>
    public ScenarioPlayer StartScenario(Scenario scenario)
    {
        var player = ScenarioPlayer.Start(engine, scenario);
        player.ScreenshotRequested += Screenshot;
        player.QuitRequested += Quit;
        return player;
    }

    /// <summary>A script stopped: said in the log and on screen.</summary>
    public void ReportScriptFailure(string text)
    {
        ScriptFailed = true;
        engine.Log.Error(text);
        // The failed step may quote what a host sent, the token included: the screen shows it as the log does.
        ShowToast(engine.Log.Secrets.Redact(text));
    }

    /// <summary>True once a host script gave up waiting.</summary>
    public bool ScriptFailed { get; private set; }

    public void ShowToast(string text) => toasts.Add(new Toast(text, engine.Time.UnscaledTimeExact + ToastSeconds));
}
