using Mobrel.Desktop.Cli;
using Mobrel.Engine.Raylib.Windowing;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>The built app as a process, where it ends without a window: the help, and no display to open one on.</summary>
public sealed class ExitCodeEndToEndTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void TheHelpIsPrintedOnStandardOutputAndNothingStarts(string option)
    {
        using var temp = new TempFolder();
        // No display either: the help must not need one.
        var run = AppProcess.Run(temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = null }, option, "--data-dir", temp.Path);

        run.AssertExit(0);
        Assert.Equal(CommandLine.Usage.TrimEnd(), run.Stdout.TrimEnd());
        Assert.Equal("", run.Stderr);
        // Nothing started: no services announced, no log file written.
        Assert.False(File.Exists(temp.File("mobrel.log")), "the help run wrote a log");
    }

    // The window's start-up explains a display it cannot use and ends with the no-display code, never a crash.
    [Theory]
    [InlineData(null, "no display (the DISPLAY environment variable is not set)")]
    [InlineData(":7777", "the display ':7777' does not answer")]
    public void WithoutAUsableDisplayTheAppSaysWhyAndExitsWithTheNoDisplayCode(string? display, string why)
    {
        using var temp = new TempFolder();

        var run = AppProcess.Run(temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = display }, "--data-dir", temp.Path, "--frames", "5");

        run.AssertExit(DisplayCheck.NoDisplayExitCode);
        Assert.Contains("Mobrel cannot open its window: " + why, run.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADisplayTheHeadlessRunStillWorks()
    {
        using var temp = new TempFolder();

        var run = AppProcess.Run(temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = null }, "--headless", "--data-dir", temp.Path, "--exit-after", "0.5");

        run.AssertExit(0);
        Assert.Contains("""{"event":"sceneLoaded","scene":"Entry"}""", run.Stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("cannot open its window", run.Stderr, StringComparison.Ordinal);
    }
}

/// <summary>The app on an X display that has no OpenGL: a display server of its own, started without GLX.</summary>
public sealed class NoOpenGlDisplayTests
{
    [XvfbFact]
    public void OnADisplayWithoutOpenGlTheAppSaysSoAndExitsWithTheNoDisplayCode()
    {
        using var temp = new TempFolder();
        using var display = PrivateDisplay.Start("-extension", "GLX");

        var run = AppProcess.Run(temp.Path, new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, "--data-dir", temp.Path, "--frames", "5");

        run.AssertExit(DisplayCheck.NoDisplayExitCode);
        Assert.Contains($"Mobrel cannot open its window: the display '{display.Name}' offers no OpenGL", run.Stderr, StringComparison.Ordinal);
    }
}

/// <summary>A test that starts an X server of its own: skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || PrivateDisplay.Xvfb() is null)
            Skip = "Xvfb is not installed (Debian package xvfb, which .ci/run installs).";
    }
}

/// <summary>An Xvfb server on a display number of its own, ended on dispose.</summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly System.Diagnostics.Process process;

    private PrivateDisplay(System.Diagnostics.Process process, string name)
    {
        this.process = process;
        Name = name;
    }

    public string Name { get; }

    public static string? Xvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>Starts Xvfb with <paramref name="options"/> on the first free display number from a random start.</summary>
    public static PrivateDisplay Start(params string[] options)
    {
        var xvfb = Xvfb() ?? throw new InvalidOperationException("Xvfb is not installed.");
        int first = Random.Shared.Next(200, 900);
        for (int number = first; number < first + 20; number++)
        {
            // A lock file or socket means the number is someone else's.
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var start = new System.Diagnostics.ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { $":{number}", "-nolisten", "tcp", "-screen", "0", "640x480x24" }.Concat(options)) start.ArgumentList.Add(a);
            var process = System.Diagnostics.Process.Start(start)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!process.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
            if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{number}")) return new PrivateDisplay(process, $":{number}");
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
        throw new InvalidOperationException("Xvfb did not start on any of 20 display numbers.");
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(10_000);
        process.Dispose();
    }
}
