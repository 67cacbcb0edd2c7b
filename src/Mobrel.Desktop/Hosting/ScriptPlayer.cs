using System.Diagnostics;
using Mobrel.Engine.Logging;
using Mobrel.Platform.Scenarios;

namespace Mobrel.Desktop.Hosting;

/// <summary>
/// Plays host-script steps in order against the shell, a few per frame: messages, choices and the language go at
/// once; waits hold the script until app time has passed, a scene has loaded or a log line has appeared. A wait for
/// a scene or a log line gives up after <see cref="WaitTimeout"/> of real time and stops the script. A press waits,
/// as long, for its control to be on screen, then holds the script until its tap has been released.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly string name;
    private readonly ShellController shell;
    private readonly LogWatch log;
    private readonly Queue<ScriptStep> steps = new();
    private ScriptStep? waiting;
    private double waitUntil;
    private long scenesAtStart;
    private long logAtStart;
    private bool pressTapped;
    private string pressProblem = "";
    private readonly Stopwatch waitClock = new();
    private ScenarioPlayer? device;

    public ScriptPlayer(string name, ShellController shell, LogWatch log)
    {
        this.name = name;
        this.shell = shell;
        this.log = log;
    }

    public TimeSpan WaitTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>True once a wait timed out; the rest of the script is dropped.</summary>
    public bool Failed { get; private set; }

    /// <summary>Nothing left to play.</summary>
    public bool Idle => waiting is null && steps.Count == 0;

    /// <summary>Most steps waiting to be played; <see cref="TryEnqueue"/> refuses beyond.</summary>
    public int MaxQueued { get; set; } = int.MaxValue;

    /// <summary>Steps waiting to be played.</summary>
    public int Queued => steps.Count;

    public void Enqueue(ScriptStep step) => steps.Enqueue(step);

    /// <summary>Queues a step if there is room.</summary>
    public bool TryEnqueue(ScriptStep step)
    {
        if (steps.Count >= MaxQueued) return false;
        steps.Enqueue(step);
        return true;
    }

    public void EnqueueAll(IEnumerable<ScriptStep> all)
    {
        foreach (var s in all) steps.Enqueue(s);
    }

    /// <summary>Plays what can be played now; call once a frame, after the frame.</summary>
    public void Tick(double appTime)
    {
        for (int guard = 0; guard < 64; guard++)
        {
            if (waiting is not null)
            {
                if (!WaitOver(waiting, appTime)) return;
                waiting = null;
            }
            if (!steps.TryDequeue(out var step)) return;
            if (!Play(step, appTime)) return;
        }
    }

    private bool Play(ScriptStep step, double appTime)
    {
        switch (step.Kind)
        {
            case ScriptStepKind.Send:
                shell.Send(step.Message);
                return true;
            case ScriptStepKind.Language:
                shell.SetLanguage(step.Argument);
                return true;
            case ScriptStepKind.Choose:
                shell.Choose(step.Argument, step.Extra == "ar" ? ItemView.AR : ItemView.ThreeD);
                return true;
            case ScriptStepKind.Back:
                shell.Back();
                return true;
            case ScriptStepKind.Screenshot:
                shell.Screenshot(step.Argument);
                // The picture is taken when the next frame is drawn: later steps wait for it.
                waitUntil = appTime;
                break;
            case ScriptStepKind.Quit:
                shell.Quit();
                steps.Clear();
                return false;
            case ScriptStepKind.Wait:
                // However the step was made, no wait holds the script longer than a parsed one may.
                waitUntil = appTime + Math.Clamp(float.IsNaN(step.Seconds) ? 0f : step.Seconds, 0f, HostScript.MaxWaitSeconds);
                break;
            case ScriptStepKind.WaitScene:
                scenesAtStart = shell.Session.ScenesLoaded.Total;
                break;
            case ScriptStepKind.WaitLog:
                logAtStart = log.Count;
                break;
            case ScriptStepKind.Press:
                pressTapped = false;
                pressProblem = "";
                break;
            case ScriptStepKind.Scenario:
                if (step.Device is null) return true;
                device = shell.StartScenario(step.Device);
                break;
        }
        waiting = step;
        waitClock.Restart();
        if (!WaitOver(step, appTime)) return false;
        waiting = null;
        return true;
    }

    private bool WaitOver(ScriptStep step, double appTime)
    {
        bool over = step.Kind switch
        {
            ScriptStepKind.Wait => appTime >= waitUntil,
            ScriptStepKind.Screenshot => appTime > waitUntil,
            ScriptStepKind.WaitScene => shell.Session.ScenesLoaded.Since(scenesAtStart).Contains(step.Argument),
            ScriptStepKind.WaitLog => log.SeenSince(logAtStart, step.Argument),
            ScriptStepKind.Press => PressOver(step.Argument),
            ScriptStepKind.Scenario => device is null || device.IsFinished,
            _ => true,
        };
        // A wait for time, a screenshot or scenario steps end by themselves: they never time out.
        if (over || step.Kind is ScriptStepKind.Wait or ScriptStepKind.Screenshot or ScriptStepKind.Scenario) return over;
        if (waitClock.Elapsed <= WaitTimeout) return false;
        Failed = true;
        steps.Clear();
        waiting = null;
        var why = step.Kind == ScriptStepKind.Press && pressProblem.Length > 0 ? $" ({pressProblem})" : "";
        shell.ReportScriptFailure($"Host script '{name}': {LogText.Outside(step.ToString())} gave up after {WaitTimeout.TotalSeconds:0} s{why}.");
        return false;
    }

    // The tap goes out once the control is there; the step is over when the finger has been lifted, so the click
    // has happened before the next step (a screenshot, say) runs.
    private bool PressOver(string target)
    {
        if (!pressTapped)
        {
            pressTapped = shell.Press(target, out pressProblem);
            return false;
        }
        return !shell.Pressing;
    }
}
