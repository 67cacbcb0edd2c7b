using Mobrel.Desktop.Cli;
using Mobrel.Desktop.HostStandIn;
using Mobrel.Desktop.Services;
using Mobrel.Desktop.Settings;
using Mobrel.Engine.Core;
using Mobrel.Engine.IO;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Web.Caching;
using Mobrel.Module.Bridge;
using Mobrel.Platform.Device;
using Mobrel.Platform.Scenarios;
using Mobrel.Platform.Steps;
using Mobrel.Scenes;
using Mobrel.Scenes.Entry;
using Mobrel.Scenes.Puzzle;

namespace Mobrel.Desktop.App;

/// <summary>
/// One run of the app without its window: settings, services, the engine with every scene, and the host shell's
/// session, scripts and channel. The window (or the headless loop) steps the engine and calls
/// <see cref="AfterFrame"/> after each frame.
/// </summary>
public sealed class AppRun : IAsyncDisposable
{
    private readonly List<ScriptPlayer> players = new();
    private readonly ScriptPlayer? commandLinePlayer;
    private readonly ScriptPlayer stdinPlayer;
    private readonly List<ScriptStep> startSteps = new();
    private readonly DesktopOptions options;
    private readonly Task<ServiceEndpoints> servicesStarting;
    private readonly TextWriter stderr;
    private ServiceEndpoints? endpoints;
    private bool servicesFailed;
    private FileLogSink? fileLog;
    private bool started;

    private AppRun(DesktopOptions options, GameEngine engine, Task<ServiceEndpoints> services, HostChannel channel, ShellController shell, LogWatch watch, TextWriter stderr)
    {
        this.options = options;
        Engine = engine;
        servicesStarting = services;
        this.stderr = stderr;
        Channel = channel;
        Shell = shell;
        Watch = watch;
        // What standard input sends waits in the channel until the player has room: both are bounded.
        stdinPlayer = new ScriptPlayer("standard input", shell, watch) { MaxQueued = HostChannel.MaxPendingSteps };
        players.Add(stdinPlayer);
        if (options.Sends.Count > 0 || options.ScriptPath is not null)
        {
            commandLinePlayer = new ScriptPlayer(options.ScriptPath ?? "--send", shell, watch);
            players.Add(commandLinePlayer);
        }
    }

    /// <summary>App time between two --send messages.</summary>
    public const float SendSpacingSeconds = 0.1f;

    public GameEngine Engine { get; }

    /// <summary>The services' addresses; waits for them if they are still starting.</summary>
    public ServiceEndpoints Endpoints => ServicesReady() ? endpoints! : throw new InvalidOperationException("The embedded dev services did not start.");

    public HostChannel Channel { get; }
    public ShellController Shell { get; }
    public LogWatch Watch { get; }

    /// <summary>The simulated phone the AR scenes look through.</summary>
    public DeviceWorld Device { get; private set; } = null!;

    /// <summary>The device scenario of --scenario, once it plays (from the first frame).</summary>
    public ScenarioPlayer? DeviceScenario { get; private set; }

    /// <summary>Frames in a row the catalogue has been on screen.</summary>
    public int CatalogueShownFrames { get; private set; }

    /// <summary>Why the run should end: null while it goes on.</summary>
    public int? ExitCode { get; private set; }

    /// <summary>
    /// Builds the run; on a mistake in the options or the script, or services that cannot start, returns null and
    /// says why on <paramref name="stderr"/>. With <paramref name="servicesMayFollow"/> the run is handed over while
    /// the embedded services may still be starting: the window draws its first frame meanwhile, and the run waits
    /// for them after that frame (<see cref="AfterFrame"/>), before any host message, script step or tap is taken.
    /// </summary>
    public static async Task<AppRun?> StartAsync(DesktopOptions options, TextWriter stdout, TextWriter stderr, CancellationToken cancel = default, bool servicesMayFollow = false)
    {
        if (await ReadInputsAsync(options, stderr) is not { } inputs) return null;
        var (dataDir, settings) = ReadSettings(options);
        var (engine, watch) = await StartEngineAndLogsAsync(options, dataDir, settings, stderr);
        var content = FindContent(engine, settings);
        OpenContentCache(engine, settings, options.ClearCache);
        // Three parts of the start need nothing of each other: the embedded services (on a worker), the catalogue's
        // pictures (decoded on the thread pool) and the room with every scene (here, the engine's own thread). They
        // run side by side; the engine only hears of the services once they answer.
        _ = ContentWarmUp.Start(content.Existing);
        var services = Task.Run(() => ServiceEndpoints.ResolveAsync(settings, content.Existing, cancel), cancel);
        var items = ReadCatalogue(engine, content);
        var art = Task.Run(() => Mobrel.Desktop.Shell.TileArt.Prepare(items), cancel);
        var device = AttachModuleAndDevice(engine, settings, content, items);
        var (shell, channel) = BuildShellAndHost(engine, device, items, settings, stdout);
        var run = new AppRun(options, engine, services, channel, shell, watch, stderr) { Device = device };
        if (!servicesMayFollow)
        {
            await ((Task)services).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            if (!run.ServicesReady()) return null;
        }
        run.Open(inputs, dataDir, await art);
        return run;
    }

    /// <summary>What the command line gives the run to play: the host steps (sends, then the script) and the scenario.</summary>
    private sealed record RunInputs(IReadOnlyList<ScriptStep> StartSteps, Scenario? Scenario);

    /// <summary>The sample content folder, and whether it is there.</summary>
    private readonly record struct ContentPlace(string? Folder, bool Exists)
    {
        public string? Existing => Exists ? Folder : null;
    }

    // Reads the script, the scenario and the --send messages; a mistake in any of them ends the run before anything
    // starts.
    private static async Task<RunInputs?> ReadInputsAsync(DesktopOptions options, TextWriter stderr)
    {
        var scriptSteps = new List<ScriptStep>();
        if (options.ScriptPath is { } scriptPath)
        {
            string text;
            try
            {
                text = File.ReadAllText(scriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                await stderr.WriteLineAsync($"The host script {scriptPath} could not be read: {e.Message}");
                return null;
            }
            scriptSteps.AddRange(HostScript.Parse(text, out var errors));
            if (errors.Count > 0)
            {
                await stderr.WriteLineAsync($"The host script {scriptPath} has mistakes:\n  " + string.Join("\n  ", errors));
                return null;
            }
        }
        Scenario? scenario = null;
        if (options.ScenarioPath is { } scenarioPath)
        {
            try
            {
                scenario = Scenario.Load(scenarioPath);
            }
            catch (StepFormatException e)
            {
                await stderr.WriteLineAsync(e.Message);
                return null;
            }
        }
        var startSteps = new List<ScriptStep>();
        foreach (var send in options.Sends)
        {
            if (!HostCommand.TryParse(send, out var message, out var error))
            {
                await stderr.WriteLineAsync($"--send \"{send}\": {error}");
                return null;
            }
            // A tenth of a second apart, so that a scene one message opens is there for the next.
            if (startSteps.Count > 0) startSteps.Add(new ScriptStep(ScriptStepKind.Wait, Seconds: SendSpacingSeconds));
            startSteps.Add(new ScriptStep(ScriptStepKind.Send, Message: message));
        }
        startSteps.AddRange(scriptSteps);
        return new RunInputs(startSteps, scenario);
    }

    private static (string DataDir, DesktopSettings Settings) ReadSettings(DesktopOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDirectory ?? DataDirectory.DefaultPath());
        var settings = SettingsLoader.Load(
            Path.Combine(AppContext.BaseDirectory, SettingsLoader.AppFileName),
            Path.Combine(dataDir, SettingsLoader.UserFileName),
            options.Settings);
        return (dataDir, settings);
    }

    // The engine and the console's log come first, so that every later step can say what went wrong.
    private static async Task<(GameEngine Engine, LogWatch Watch)> StartEngineAndLogsAsync(DesktopOptions options, string dataDir, DesktopSettings settings, TextWriter stderr)
    {
        var engine = new GameEngine(new EngineOptions { DataDirectory = dataDir, PaceCollections = true, RandomSeed = settings.Seed });
        // Secrets known from the settings leave every line before the first one is written.
        engine.Log.AddSecret(settings.QuizToken);
        var consoleSink = new WriterLogSink(stderr);
        engine.Log.AddSink(consoleSink);
        var watch = new LogWatch();
        engine.Log.AddSink(watch);
        foreach (var w in settings.Warnings) engine.Log.Warning(w);
        if (options.PrintSettings)
        {
            foreach (var line in settings.Describe()) await stderr.WriteLineAsync("setting " + line);
        }
        return (engine, watch);
    }

    /// <summary>The content cache's folder inside the data directory.</summary>
    public const string CacheFolderName = "cache";

    // Downloaded bundles are kept in the data directory's cache folder, within the setting's size; --clear-cache
    // empties it first.
    private static void OpenContentCache(GameEngine engine, DesktopSettings settings, bool clear)
    {
        string folder;
        try
        {
            folder = Path.Combine(engine.DataDirectory.Path, CacheFolderName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"The data directory cannot be used ({e.GetType().Name}); bundles are not kept between visits.");
            return;
        }
        var cache = new ContentCache(folder, settings.CacheMegabytes * 1024L * 1024L, engine.Clock);
        if (clear)
        {
            int removed = cache.Clear();
            engine.Log.Info($"The content cache was emptied ({removed} bundles removed).");
        }
        engine.SetService(cache);
    }

    private static ContentPlace FindContent(GameEngine engine, DesktopSettings settings)
    {
        var contentFolder = ContentFolder.Find(settings.ContentFolder, [AppContext.BaseDirectory, Environment.CurrentDirectory]);
        var exists = contentFolder is not null && Directory.Exists(contentFolder);
        if (!exists)
        {
            engine.Log.Warning($"No sample content at {contentFolder ?? "(no repository found)"}: build the app (dotnet build) or run " +
                "dotnet run --project src/Mobrel.ContentKit -- generate --out content. The stores will answer 404.");
        }
        return new ContentPlace(contentFolder, exists);
    }

    // The service addresses (the embedded dev services started for unset ones) given to the engine once they are
    // known: the module's deployment settings, and the token kept out of every log line. Waits for them on the
    // calling thread (the engine's); false when they could not start, which ends the run.
    private bool ServicesReady()
    {
        if (endpoints is not null) return true;
        if (servicesFailed) return false;
        try
        {
            endpoints = servicesStarting.GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            servicesFailed = true;
            stderr.WriteLine($"The embedded dev services could not start: {e.Message}");
            ExitCode = 2;
            return false;
        }
        Engine.Log.AddSecret(endpoints.Deployment.QuizToken);
        foreach (var note in endpoints.Notes) Engine.Log.Info(note);
        Engine.SetService(endpoints.Deployment);
        return true;
    }

    private static IReadOnlyList<CatalogueItem> ReadCatalogue(GameEngine engine, ContentPlace content)
    {
        var items = Catalogue.Build(content.Folder, out var catalogueProblem);
        if (catalogueProblem is not null) engine.Log.Warning(catalogueProblem);
        return items;
    }

    // The module's services with the simulated phone (its table holds the catalogue's colouring pages) and every
    // scene.
    private static DeviceWorld AttachModuleAndDevice(GameEngine engine, DesktopSettings settings, ContentPlace content, IReadOnlyList<CatalogueItem> items)
    {
        var pages = items.Where(i => i.Kind == CatalogueKind.ColouringPage).Select(i => i.Key);
        var device = ModuleServices.Attach(engine, content.Folder, DeviceSetup.From(settings, content.Folder, pages));
        AppScenes.Register(engine.Scenes.Catalog, Scenes.WordSearch.WordSearchContent.Load(content.Existing, engine.Log));
        return device;
    }

    // The host's side: the session that plays the host, the shell around it and the JSON-lines channel.
    private static (ShellController Shell, HostChannel Channel) BuildShellAndHost(
        GameEngine engine, DeviceWorld device, IReadOnlyList<CatalogueItem> items, DesktopSettings settings, TextWriter stdout)
    {
        var routes = new HostRoutes(PuzzleScenes.SCENE_NAME, PuzzleScenes.GAME_OBJECT_NAME, WordSearchMenu(engine.Scenes.Catalog));
        var session = new HostSession(engine, routes, EntryScenes.Home, new HashSet<string> { EntryScenes.Entry, EntryScenes.Home });
        var shell = new ShellController(engine, session, items, settings.Language ?? "en");
        // The device's heads-up line shares the top of the screen with the shell's back control.
        device.Hud.LeftInset = Mobrel.Desktop.Shell.ShellStyle.BackWidth + 40;
        var channel = new HostChannel(stdout);
        session.SceneLoaded += scene => channel.Write(JsonLine.SceneLoaded(scene));
        // The log itself takes the token out of this line (and every other): a host may send it back.
        session.Sent += m => engine.Log.Info("Host sends " + LogText.Outside(HostCommand.Format(m), HostLineShown));
        session.ModuleMessage += text => channel.Write(JsonLine.MessageToHost(text));
        return (shell, channel);
    }

    // The log file, the shell's scene and the first scene; the scenario starts with the app's first frame.
    private void Open(RunInputs inputs, string dataDir, Mobrel.Desktop.Shell.PreparedTileArt art)
    {
        startSteps.AddRange(inputs.StartSteps);
        try
        {
            fileLog = new FileLogSink(Engine.DataDirectory.File("mobrel.log"));
            // A disk that fills up stops the file, not the app: the other sinks say so once.
            fileLog.Failure = reason => Engine.Log.Warning(reason);
            Engine.Log.AddSink(fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"The log file in {dataDir} could not be opened: {e.Message}");
        }
        Mobrel.Desktop.Shell.ShellBuilder.Build(Engine, Shell, art);
        Engine.Scenes.LoadScene(EntryScenes.Entry);
        // Built here, on the worker that builds the run, not in the window's first frame.
        Engine.Scenes.OpenRequestedNow();
        // Its frame 0 is the app's first frame, so a scenario plays the same way every run.
        if (inputs.Scenario is null) return;
        DeviceScenario = ScenarioPlayer.Start(Engine, inputs.Scenario);
        // A scenario's "screenshot" and "quit" lines are the shell's, like a host script's.
        DeviceScenario.ScreenshotRequested += Shell.Screenshot;
        DeviceScenario.QuitRequested += Shell.Quit;
    }

    /// <summary>Characters of a sent message the "Host sends" line shows.</summary>
    public const int HostLineShown = 400;

    // The word search opens by build index; its menu is scene 0 once the game's scenes are in the catalogue.
    private static string WordSearchMenu(Engine.Scenes.SceneCatalog catalog) =>
        catalog.Count > 0 ? catalog.NameOf(Module.Games.WordSearch.WordSearchScenesIndex.MainMenu) : "";

    /// <summary>Says in the log how long the app took from its start to its first frame on screen.</summary>
    public void FirstFrameDrawn()
    {
        double seconds;
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            seconds = (DateTime.Now - self.StartTime).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return;
        }
        Engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame drawn {seconds:0.000} s after the app started."));
    }

    /// <summary>Starts reading host messages from <paramref name="stdin"/> (the JSON-lines channel).</summary>
    public void ListenOn(TextReader stdin) => Channel.StartReading(stdin);

    /// <summary>The host's turn between two frames: messages out, scripts and the channel played.</summary>
    public void AfterFrame()
    {
        // Nothing of the host's is taken before the services answer: a message could open a scene that needs them.
        if (!ServicesReady()) return;
        var appTime = Engine.Time.UnscaledTimeExact;
        // The command line and the script wait until the module has told the host that it runs.
        if (!started && Shell.Session.ModuleReady)
        {
            started = true;
            commandLinePlayer?.EnqueueAll(startSteps);
        }
        while (stdinPlayer.Queued < stdinPlayer.MaxQueued && Channel.TryTake(out var step)) stdinPlayer.Enqueue(step);
        while (Channel.TryTakeRefusal(out var reason)) Engine.Log.Warning($"Standard input: {LogText.Outside(reason, 400)}.");
        foreach (var p in players) p.Tick(appTime);
        Shell.Session.Tick();
        CatalogueShownFrames = Shell.CatalogueVisible(EntryScenes.Home) ? CatalogueShownFrames + 1 : 0;

        if (Shell.QuitRequested) ExitCode = Shell.ScriptFailed ? 1 : 0;
        else if (Shell.ScriptFailed && options.Headless) ExitCode = 1;
        else if (options.ExitAfterSeconds is { } limit && appTime >= limit) ExitCode = 0;
        else if (options.Headless && options.Frames is { } frames && Engine.Time.FrameCount >= frames) ExitCode = 0;
        else if (options.Headless && HeadlessWorkDone()) ExitCode = 0;
    }

    // Without a window the run ends when what the command line asked to play is over: the script and the scenario.
    private bool HeadlessWorkDone()
    {
        if (options.ScriptPath is null && DeviceScenario is null) return false;
        bool scriptDone = options.ScriptPath is null || (started && commandLinePlayer is { Idle: true });
        bool scenarioDone = DeviceScenario is null || DeviceScenario.IsFinished;
        return scriptDone && scenarioDone;
    }

    /// <summary>Runs without a window until the script, the channel or --exit-after ends the run.</summary>
    public int RunHeadless(CancellationToken cancel)
    {
        const float frame = 1f / 60f;
        while (ExitCode is null && !cancel.IsCancellationRequested)
        {
            Engine.Step(frame);
            AfterFrame();
            // Web transfers finish on their own threads; a short sleep lets them without spinning a core.
            Thread.Sleep(1);
        }
        return ExitCode ?? 0;
    }

    public async ValueTask DisposeAsync()
    {
        Shell.Session.Dispose();
        if (endpoints is null && !servicesFailed)
        {
            try
            {
                endpoints = await servicesStarting;
            }
            catch (Exception e) when (e is IOException or OperationCanceledException)
            {
                // Never started: nothing to stop.
            }
        }
        if (endpoints is not null) await endpoints.DisposeAsync();
        fileLog?.Dispose();
    }
}
