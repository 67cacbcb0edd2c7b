using Mobrel.Engine.Host;
using Mobrel.Platform.Scenarios;

namespace Mobrel.Desktop.Hosting;

/// <summary>One step of a host script, from a script file, the command line or a JSON line on standard input.</summary>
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
}
