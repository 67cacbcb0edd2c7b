using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Colouring;
using Mobrel.Scenes.Ar;
using Mobrel.Scenes.Entry;
using Mobrel.TestSupport.Window;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>
/// The colouring experience as docs/colouring-fish.script and docs/colouring-fish.scenario play it: the catalogue's
/// Fish page, the fish coloured red and blue in paint mode, the page found on the table, the model on it, Play.
/// Headless, the phone's view is traced by the device's own capture; in the window, the GPU captures it.
/// </summary>
public sealed class ColouringEndToEndTests
{
    private static string Docs(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "docs", name);
            if (File.Exists(Path.Combine(dir.FullName, "Mobrel.slnx")) && File.Exists(path)) return path;
        }
        throw new FileNotFoundException("docs/" + name + " is not above the test's folder.");
    }

    [Fact]
    public async Task HeadlessTheFishWearsTheChildsRedAndBlueAfterPlay()
    {
        using var temp = new TempFolder();
        // Headless frames take a millisecond of real time, not a sixtieth of a second: the download of the model
        // and the read-back of the page complete in real time, so the scenario waits longer (in frames) from the
        // moment the phone looks at the page on.
        File.WriteAllLines(temp.File("colouring.scenario"), Slower(File.ReadAllLines(Docs("colouring-fish.scenario"))));
        var options = CommandLine.Parse(["--headless", "--script", Docs("colouring-fish.script"), "--scenario", temp.File("colouring.scenario"), "--data-dir", temp.Path], out var error);
        Assert.Null(error);
        var stderr = new StringWriter();
        var run = await AppRun.StartAsync(options!, new StringWriter(), stderr);
        Assert.NotNull(run);
        await using (run)
        {
            int exit = run!.RunHeadless(CancellationToken.None);
            var log = stderr.ToString();
            Assert.True(exit == 0, log);
            Assert.Contains("Host sends ARColorMapping.StartDrawing fishpage", log);
            Assert.Contains("Scenario: done", log);
            int stands = log.IndexOf("the model of \"fishpage\" stands on its page", StringComparison.Ordinal);
            Assert.True(stands >= 0 && stands < log.IndexOf("Scenario: pressing Play", StringComparison.Ordinal), "the model was not on its page before Play:\n" + log);
            Assert.Equal(SceneNames.ARDrawing, run.Engine.Scenes.ActiveScene.Name);

            var mapping = run.Engine.Find(HostObjects.ARColorMapping)!.GetComponent<ARColorMapping>()!;
            var model = mapping.arContents!;
            Assert.Equal("fishpage", model.Name);
            Assert.True(model.ActiveInHierarchy);
            Assert.Equal("FishModel", mapping.drawObj!.Name);
            Assert.True(CaptureFiles.Of(run.Engine).WaitWritten(TimeSpan.FromSeconds(30)));
            // What Play kept (the rectified page, 1024 × 1024) and what the model wears (that, or the live page
            // that followed it): both show the child's colours.
            var kept = Picture(temp.File(MobrelManager.RESULT_FILE_NAME));
            Assert.Equal((1024, 1024), (kept.Width, kept.Height));
            foreach (var (name, worn) in new[] { ("kept", kept), ("worn", mapping.drawObj.GetComponent<MeshRenderer>()!.Material!.MainTexture!) })
            {
                // Where the page has the fish's body, its tail and its top fin (page pixels of 1240 × 1754).
                AssertColour(worn, 660, 900, red: true, name + " body");
                AssertColour(worn, 247, 800, red: false, name + " tail");
                AssertColour(worn, 680, 675, red: false, name + " top fin");
                // The paper around the fish is white again on the model, though the room's light is warm.
                var paper = Sample(worn, 1000, 1200);
                Assert.True(paper.R > 0.85f && paper.G > 0.85f && paper.B > 0.85f, $"{name} paper {paper}");
            }
            // The duration is the label's text, for the host; the child does not see it.
            Assert.Matches("^[0-9]+(\\.[0-9])?ms$", mapping.timeText!.Content);
            Assert.False(mapping.timeText.SceneObject.ActiveInHierarchy);
            Assert.True(File.Exists(temp.File(ScreenShot.TEMP_FILE_NAME)));
            Assert.True(File.Exists(temp.File(MobrelManager.RESULT_FILE_NAME)));
        }
    }

    [WindowFact]
    public void InTheWindowTheModelStandsOnThePageAndWearsRedAndBlueAfterPlay()
    {
        using var temp = new TempFolder();

        var (exit, _, stderr) = AppProcess.Run(temp.Path, "--script", Docs("colouring-fish.script"), "--scenario", Docs("colouring-fish.scenario"),
            "--frames", "800", "--data-dir", temp.Path);

        Assert.True(exit == 0, $"exit code {exit}: {stderr}");
        var paint = Picture(temp.File("shots/colouring-01-paint-mode.png"));
        var before = Picture(temp.File("shots/colouring-02-model-on-page.png"));
        var after = Picture(temp.File("shots/colouring-03-after-play.png"));
        Assert.Equal((540, 960), (paint.Width, paint.Height));
        // The page was coloured before the phone found it: the fish wears the colours as soon as it stands there, and
        // after Play its body is still red and its fins blue.
        var bodyBefore = Mean(before, 290, 440);
        var bodyAfter = Mean(after, 290, 440);
        var finAfter = Mean(after, 290, 395);
        Assert.True(bodyBefore.R > 0.7f && bodyBefore.G < 0.35f && bodyBefore.B < 0.35f, $"body before Play {bodyBefore}");
        Assert.True(bodyAfter.R > 0.7f && bodyAfter.G < 0.35f && bodyAfter.B < 0.35f, $"body after Play {bodyAfter}");
        Assert.True(finAfter.B > finAfter.R + 0.2f && finAfter.B > 0.4f, $"fin after Play {finAfter}");
    }

    [WindowFact]
    public void InTheWindowTheFishTakesTheColoursAsTheyGoOnWithoutPlayAndItsBackWearsThemToo()
    {
        using var temp = new TempFolder();

        var (exit, _, stderr) = AppProcess.Run(temp.Path, "--script", Docs("colouring-fish.script"), "--scenario", Docs("colouring-live.scenario"),
            "--frames", "840", "--data-dir", temp.Path);

        Assert.True(exit == 0, $"exit code {exit}: {stderr}");
        Assert.DoesNotContain("Scenario: pressing Play", stderr);
        var onPage = Picture(temp.File("shots/live-01-fish-on-page.png"));
        var half = Picture(temp.File("shots/live-02-half-coloured.png"));
        var full = Picture(temp.File("shots/live-03-fully-coloured.png"));
        var back = Picture(temp.File("shots/live-04-fish-back.png"));
        bool Red(Color c) => c.R > 0.6f && c.G < 0.4f && c.B < 0.4f && c.R > c.B + 0.3f;
        bool Blue(Color c) => c.B > c.R + 0.15f && c.B > 0.35f;
        bool White(Color c) => c.R > 0.85f && c.G > 0.85f && c.B > 0.85f;
        // The fish swims a little on its page, so its body and fins are looked for around where they stand, not at a
        // pixel: the share of the body's and the top fin's neighbourhoods that wears each colour.
        float Body(Texture2D t, Func<Color, bool> wears) => Share(t, 250, 420, 340, 470, wears);
        float Fin(Texture2D t, Func<Color, bool> wears) => Share(t, 250, 370, 340, 410, wears);
        // The printed white, then the red body with white fins, then the blue fins too.
        Assert.True(Body(onPage, White) > 0.5f && Body(onPage, Red) < 0.02f, $"body on the page: white {Body(onPage, White)}, red {Body(onPage, Red)}");
        Assert.True(Body(half, Red) > 0.5f, $"body half coloured: red {Body(half, Red)}");
        Assert.True(Fin(half, Blue) < 0.02f, $"fin half coloured: blue {Fin(half, Blue)}");
        Assert.True(Body(full, Red) > 0.5f, $"body fully coloured: red {Body(full, Red)}");
        Assert.True(Fin(full, Blue) > 0.15f, $"fin fully coloured: blue {Fin(full, Blue)}");
        // From behind, in the fish's own shade: the body still red, the fins blue.
        bool DarkRed(Color c) => c.R > c.G + 0.15f && c.R > c.B + 0.15f;
        float backRed = Share(back, 180, 330, 300, 400, DarkRed), backBlue = Share(back, 180, 290, 380, 400, Blue);
        Assert.True(backRed > 0.25f && backBlue > 0.05f, $"the back: red {backRed}, blue {backBlue}");
        // Nothing was written: only Play keeps the colours as files.
        Assert.False(File.Exists(temp.File(MobrelManager.RESULT_FILE_NAME)));
    }

    private static float Share(Texture2D t, int x0, int y0, int x1, int y1, Func<Color, bool> wears)
    {
        int n = 0, yes = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                n++;
                if (wears(t.GetPixel(x, y))) yes++;
            }
        return yes / (float)n;
    }

    // From the line that moves the phone to the page on, every line comes 1200 frames later, and from the tap on
    // Play on 1200 more again.
    private static IEnumerable<string> Slower(string[] lines)
    {
        int Frame(string verb) => lines.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .First(p => p.Length > 1 && p[1] == verb && int.TryParse(p[0], out _)) is var p ? int.Parse(p[0]) : 0;
        int look = Frame("glide"), play = Frame("tap");
        foreach (var line in lines)
        {
            var parts = line.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !int.TryParse(parts[0], out int frame) || frame < look) yield return line;
            else yield return (frame + (frame >= play ? 2400 : 1200)) + " " + parts[1];
        }
    }

    private static void AssertColour(Texture2D page, float px, float py, bool red, string part)
    {
        var c = Sample(page, px, py);
        if (red) Assert.True(c.R > 0.6f && c.G < 0.35f && c.B < 0.35f, $"{part}: {c}");
        else Assert.True(c.B > 0.5f && c.B > c.R + 0.25f, $"{part}: {c}");
    }

    // A page pixel (1240 × 1754) of a rectified texture, averaged over a few texels.
    private static Color Sample(Texture2D t, float px, float py)
    {
        int x = (int)(px / 1240 * t.Width), y = (int)(py / 1754 * t.Height);
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                var c = t.GetPixel(x + dx, y + dy);
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        return new Color(r / n, g / n, b / n);
    }

    private static Color Mean(Texture2D t, int x, int y) => Sample(t, x * 1240f / t.Width, y * 1754f / t.Height);

    private static Texture2D Picture(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        return ImageCodec.DecodeToTexture(File.ReadAllBytes(path), out var error) ?? throw new Xunit.Sdk.XunitException(error);
    }
}
