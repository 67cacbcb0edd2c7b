using System.Diagnostics;
using Mobrel.Engine.Logging;

namespace Mobrel.Desktop.HostStandIn;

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
    private (ScriptStep Step, ScriptRun Run)? waiting;
    private readonly Stopwatch waitClock = new();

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
                if (!WaitOver(appTime)) return;
                waiting = null;
            }
            if (!steps.TryDequeue(out var step)) return;
            if (!Play(step, appTime)) return;
        }
    }

    // Each step plays itself; the player holds the script while the step's run is not over.
    private bool Play(ScriptStep step, double appTime)
    {
        var run = step.Begin(shell, log, appTime);
        if (run is null) return true;
        if (ReferenceEquals(run, ScriptRun.End))
        {
            steps.Clear();
            return false;
        }
        waiting = (step, run);
        waitClock.Restart();
        if (!WaitOver(appTime)) return false;
        waiting = null;
        return true;
    }

    private bool WaitOver(double appTime)
    {
        var (step, run) = waiting!.Value;
        bool over = run.Over(appTime);
        // A wait for time, a screenshot or scenario steps end by themselves: they never time out.
        if (over || !run.TimesOut) return over;
        if (waitClock.Elapsed <= WaitTimeout) return false;
        Failed = true;
        steps.Clear();
        waiting = null;
        var why = run.Problem.Length > 0 ? $" ({run.Problem})" : "";
        shell.ReportScriptFailure($"Host script '{name}': {LogText.Outside(step.ToString())} gave up after {WaitTimeout.TotalSeconds:0} s{why}.");
        return false;
    }
}
