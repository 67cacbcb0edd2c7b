using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Desktop.Services;
using Mobrel.Desktop.Tests.EndToEnd;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Tests.Layout;

/// <summary>
/// Plays the screenshot matrix's tour (tools/screenshot-tour.txt) without a window at every window size in every
/// language and checks each screen where the matrix takes a picture: no text wider than its box (or split inside a
/// word), no control or text cut off by the screen's edge, no tap target under 48 px at 540 wide, no two overlapping.
/// </summary>
/// <remarks>
/// Text is measured with the headless measurer, a little wider than the window's font (the window's own check,
/// with the real font, goes into the matrix's report).
/// </remarks>
public sealed class LayoutMatrixTests
{
    public static TheoryData<int, int, string> Matrix()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (360, 640), (540, 960), (800, 1280), (960, 540) })
        {
            foreach (var language in new[] { "en", "fr", "es", "ar" }) data.Add(w, h, language);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public async Task EveryScreenOfTheTourHoldsItsLayout(int width, int height, string language)
    {
        using var temp = new TempFolder();
        var root = ContentFolder.RepositoryRoot(AppContext.BaseDirectory)!;
        var tour = File.ReadAllText(Path.Combine(root, "tools", "screenshot-tour.txt"));
        File.WriteAllText(temp.File("tour.txt"), tour.Replace("{out}", "shot-").Replace("{lang}", language));
        var options = CommandLine.Parse(["--headless", "--script", temp.File("tour.txt"), "--data-dir", temp.Path, "--language", language], out var error)!;
        Assert.Null(error);
        var stderr = new StringWriter();
        var run = await AppRun.StartAsync(options, new StringWriter(), stderr);
        Assert.NotNull(run);
        await using (run)
        {
            run!.Engine.Screen.Width = width;
            run.Engine.Screen.Height = height;
            var screens = new List<string>();
            var faults = new List<string>();
            run.Shell.ScreenshotHandler = name =>
            {
                screens.Add(name);
                foreach (var fault in LayoutAudit.Check(run.Engine)) faults.Add($"{name}: {fault}");
            };
            int exit = run.RunHeadless(CancellationToken.None);
            Assert.True(exit == 0, stderr.ToString());
            Assert.Equal(tour.Split('\n').Count(l => l.StartsWith("screenshot ", StringComparison.Ordinal)), screens.Count);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
    }
}
