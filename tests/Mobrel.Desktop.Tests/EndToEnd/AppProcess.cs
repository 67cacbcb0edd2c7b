using System.Diagnostics;
using System.Text;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>Runs the built app (Mobrel.Desktop.dll next to the tests) as its own process and collects what it wrote.</summary>
internal static class AppProcess
{
    /// <summary>A guard against a run that hangs, not a speed check.</summary>
    private static readonly TimeSpan Guard = TimeSpan.FromMinutes(3);

    public static AppResult Run(string workingDirectory, params string[] args) => Run(workingDirectory, null, args);

    /// <summary>Runs the app with <paramref name="environment"/> changed (a null value removes the variable).</summary>
    public static AppResult Run(string workingDirectory, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Mobrel.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();
        if (!process.WaitForExit(Guard))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The app did not end: " + stderr);
        }
        process.WaitForExit();
        return new AppResult(process.ExitCode, stdout.ToString(), stderr.ToString());
    }
}

/// <summary>How a run of the app ended and what it wrote.</summary>
internal sealed record AppResult(int ExitCode, string Stdout, string Stderr)
{
    public void Deconstruct(out int exitCode, out string stdout, out string stderr) =>
        (exitCode, stdout, stderr) = (ExitCode, Stdout, Stderr);

    /// <summary>
    /// Fails unless the app exited with <paramref name="expected"/>, saying how it ended (a crash's signal included)
    /// and the end of what it wrote.
    /// </summary>
    public void AssertExit(int expected)
    {
        if (ExitCode == expected) return;
        throw new Xunit.Sdk.XunitException(
            $"The app exited with {Describe(ExitCode)}, expected {expected}.\n--- stderr (end) ---\n{Tail(Stderr)}\n--- stdout (end) ---\n{Tail(Stdout)}");
    }

    /// <summary>An exit code in words: codes above 128 are how a shell reports a process killed by a signal.</summary>
    public static string Describe(int exitCode) => exitCode switch
    {
        134 => "134 (aborted, SIGABRT)",
        137 => "137 (killed, SIGKILL)",
        139 => "139 (crashed, SIGSEGV)",
        > 128 and < 160 => $"{exitCode} (ended by signal {exitCode - 128})",
        < 0 => $"{exitCode} (ended by signal {-exitCode})",
        _ => exitCode.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static string Tail(string text, int lines = 40)
    {
        var all = text.TrimEnd().Split('\n');
        return all.Length <= lines ? string.Join('\n', all) : "...\n" + string.Join('\n', all[^lines..]);
    }
}
