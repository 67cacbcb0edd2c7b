using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;
using Mobrel.TestSupport.Window;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>The built app in its window (under xvfb-run in CI), as a user starts it.</summary>
public sealed class WindowEndToEndTests
{
    private static Texture2D Picture(string path)
    {
        Assert.True(File.Exists(path), "no screenshot at " + path);
        return ImageCodec.DecodeToTexture(File.ReadAllBytes(path), out var error) ?? throw new Xunit.Sdk.XunitException(error);
    }

    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) < 0.04f && Math.Abs(a.G - b.G) < 0.04f && Math.Abs(a.B - b.B) < 0.04f;

    [WindowFact]
    public void StartingTheAppShowsTheCatalogue()
    {
        using var temp = new TempFolder();
        var shot = temp.File("catalogue.png");

        AppProcess.Run(temp.Path, "--screenshot", shot, "--data-dir", temp.Path).AssertExit(0);

        var picture = Picture(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        // The top bar's colour across the top, the catalogue's background between the tiles.
        Assert.True(Near(picture.GetPixel(4, 4), Mobrel.Desktop.Shell.ShellStyle.TopBar), $"top left is {picture.GetPixel(4, 4)}");
        Assert.True(Near(picture.GetPixel(270, 190), Mobrel.Desktop.Shell.ShellStyle.Background), $"below the bar is {picture.GetPixel(270, 190)}");
    }

    [WindowFact]
    public void TheScriptOpensTheButterflyInFrenchAndItIsSeen()
    {
        using var temp = new TempFolder();
        var shot = temp.File("butterfly-fr.png");
        File.WriteAllText(temp.File("butterfly.txt"), ButterflyScript.Text(shot));

        var run = AppProcess.Run(temp.Path, "--script", temp.File("butterfly.txt"), "--data-dir", temp.Path);
        var (_, stdout, stderr) = run;

        run.AssertExit(0);
        Assert.Contains("""{"event":"sceneLoaded","scene":"VrMode"}""", stdout);
        Assert.Contains("Content loaded: butterflylifecycle8 (1 language planes, language fr)", stderr);
        var picture = Picture(shot);
        // Sky in the corner; the model and its stage in the middle.
        Assert.True(Near(picture.GetPixel(530, 950), Mobrel.Scenes.VrMode.VrModeScene.Sky), $"corner is {picture.GetPixel(530, 950)}");
        int notSky = 0;
        for (int y = 300; y < 700; y += 10)
            for (int x = 100; x < 440; x += 10)
                if (!Near(picture.GetPixel(x, y), Mobrel.Scenes.VrMode.VrModeScene.Sky)) notSky++;
        Assert.True(notSky > 200, $"only {notSky} sampled points show something other than the sky");
    }

    [WindowFact]
    public void AScenarioShowsTheRoomThroughThePhoneInBothArScenesAndItsScreenshotsAreWritten()
    {
        using var temp = new TempFolder();
        var surface = temp.File("surface.png");
        var ground = temp.File("ground.png");
        File.WriteAllText(temp.File("look.txt"), $"""
            0    scene ARSurface
            1    pose 0 1.4 -1.6 0 50
            200  screenshot {surface}
            201  scene 3-GroundPlane
            300  screenshot {ground}
            301  quit
            """);

        var run = AppProcess.Run(temp.Path, "--scenario", temp.File("look.txt"), "--data-dir", temp.Path);
        var stdout = run.Stdout;

        run.AssertExit(0);
        Assert.Contains("""{"event":"sceneLoaded","scene":"3-GroundPlane"}""", stdout);
        foreach (var path in new[] { surface, ground })
        {
            var picture = Picture(path);
            Assert.Equal((540, 960), (picture.Width, picture.Height));
            // The floor under the screen centre's surroundings (above the ground-plane scene's instruction card):
            // warm wood or the red rug, not a backdrop colour.
            var floor = picture.GetPixel(100, 620);
            Assert.True(floor.R > floor.B + 0.15f, $"{Path.GetFileName(path)}: the floor is {floor}");
            // The surface scene's hint card at the top, right of the back control and above its line. The
            // ground-plane scene asks for a tap only once there is a model to place: opened here with none on its
            // way, its instruction card (at the bottom, clear of its text and its speaker) is not up, and the room shows there.
            bool IsCard(Color c) => Math.Abs(c.R - 1f) < 0.08f && Math.Abs(c.G - 0.97f) < 0.08f && Math.Abs(c.B - 0.88f) < 0.1f;
            if (path == surface)
            {
                var card = picture.GetPixel(470, 100);
                Assert.True(IsCard(card), $"{Path.GetFileName(path)}: the card is {card}");
            }
            else
            {
                var spot = picture.GetPixel(415, 960 - 230);
                Assert.False(IsCard(spot), $"{Path.GetFileName(path)}: an instruction card shows with nothing to place ({spot})");
            }
        }
        // Planes found on the floor are drawn over it: the surface scene's floor differs from the ground-plane scene's
        // only by the grid, so somewhere on the floor the two pictures differ.
        var a = Picture(surface);
        var b = Picture(ground);
        int differing = 0;
        for (int y = 300; y < 800; y += 4)
            for (int x = 20; x < 520; x += 4)
                if (!Near(a.GetPixel(x, y), b.GetPixel(x, y))) differing++;
        Assert.True(differing > 100, $"only {differing} sampled points differ between the scenes");
        // The marker SDK's indicator ring lies on the floor under the screen centre.
        var centre = b.GetPixel(270, 480);
        Assert.True(centre.R > 0.8f && centre.G > 0.8f && centre.B > 0.8f, $"the indicator's centre is {centre}");
    }
}
