using Mobrel.Engine.Host;
using Mobrel.Platform.Scenarios;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// One step of a host script, from a script file, the command line or a JSON line on standard input. Its verb's
/// entry in <see cref="HostScript.Verbs"/> says how it is written; the step plays itself (<see cref="Begin"/>).
/// </summary>
public sealed record ScriptStep(ScriptStepKind Kind, string Argument = "", HostMessage Message = default, float Seconds = 0f, string Extra = "", Scenario? Device = null)
{
    public override string ToString() => Kind switch
    {
        ScriptStepKind.Send => HostCommand.Format(Message),
        ScriptStepKind.Wait => $"wait {Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
        ScriptStepKind.Choose => Extra.Length > 0 ? $"choose {Argument} {Extra}" : $"choose {Argument}",
        ScriptStepKind.Scenario => $"scenario steps from line {Argument}",
        _ => $"{Keyword(Kind)} {Argument}".TrimEnd(),
    };

    public static string Keyword(ScriptStepKind kind) => kind switch
    {
        ScriptStepKind.WaitScene => "wait-scene",
        ScriptStepKind.WaitLog => "wait-log",
        _ => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Plays the step against the shell: null when it is over at once, else what the script waits for before its
    /// next step.
    /// </summary>
    internal ScriptRun? Begin(ShellController shell, LogWatch log, double appTime)
    {
        switch (Kind)
        {
            case ScriptStepKind.Send:
                shell.Send(Message);
                return null;
            case ScriptStepKind.Language:
                shell.SetLanguage(Argument);
                return null;
            case ScriptStepKind.Choose:
                shell.Choose(Argument, Extra == "ar" ? ItemView.AR : ItemView.ThreeD);
                return null;
            case ScriptStepKind.Back:
                shell.Back();
                return null;
            case ScriptStepKind.Quit:
                shell.Quit();
                return ScriptRun.End;
            case ScriptStepKind.Screenshot:
                shell.Screenshot(Argument);
                // The picture is taken when the next frame is drawn: later steps wait for it.
                return new ScriptRun.Until(t => t > appTime);
            case ScriptStepKind.Wait:
                {
                    // However the step was made, no wait holds the script longer than a parsed one may.
                    double until = appTime + Math.Clamp(float.IsNaN(Seconds) ? 0f : Seconds, 0f, HostScript.MaxWaitSeconds);
                    return new ScriptRun.Until(t => t >= until);
                }
            case ScriptStepKind.WaitScene:
                {
                    long since = shell.Session.ScenesLoaded.Total;
                    return new ScriptRun.Watch(() => shell.Session.ScenesLoaded.Since(since).Contains(Argument));
                }
            case ScriptStepKind.WaitLog:
                {
                    long since = log.Count;
                    return new ScriptRun.Watch(() => log.SeenSince(since, Argument));
                }
            case ScriptStepKind.Press:
                return new ScriptRun.PressRun(shell, Argument);
            case ScriptStepKind.Scenario:
                if (Device is null) return null;
                var device = shell.StartScenario(Device);
                return new ScriptRun.Until(_ => device.IsFinished);
            default:
                return null;
        }
    }
}

/// <summary>A step under way: what the script waits for before it plays its next step.</summary>
internal abstract class ScriptRun
{
    public abstract bool Over(double appTime);

    /// <summary>A wait for something outside the script may give up; one that ends by itself never times out.</summary>
    public virtual bool TimesOut => false;

    /// <summary>Why it has not ended yet, for the message when it gives up.</summary>
    public virtual string Problem => "";

    /// <summary>The script ends here: the steps after it are dropped (<c>quit</c>).</summary>
    public static ScriptRun End { get; } = new Until(_ => true);

    /// <summary>Ends by itself at a point of app time (a wait, a screenshot, a block of device steps).</summary>
    public sealed class Until(Func<double, bool> over) : ScriptRun
    {
        public override bool Over(double appTime) => over(appTime);
    }

    /// <summary>Waits for the module: a scene loaded, a log line.</summary>
    public sealed class Watch(Func<bool> seen) : ScriptRun
    {
        public override bool Over(double appTime) => seen();

        public override bool TimesOut => true;
    }

    /// <summary>
    /// The tap goes out once the control is there; the step is over when the finger has been lifted, so the click
    /// has happened before the next step (a screenshot, say) runs.
    /// </summary>
    public sealed class PressRun(ShellController shell, string target) : ScriptRun
    {
        private bool tapped;
        private string problem = "";

        public override bool TimesOut => true;

        public override string Problem => problem;

        public override bool Over(double appTime)
        {
            if (!tapped)
            {
                tapped = shell.Press(target, out problem);
                return false;
            }
            return !shell.Pressing;
        }
    }
}
