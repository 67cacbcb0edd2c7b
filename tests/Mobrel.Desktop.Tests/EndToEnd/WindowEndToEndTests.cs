using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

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

        var (exit, _, stderr) = AppProcess.Run(temp.Path, "--screenshot", shot, "--data-dir", temp.Path);

        Assert.True(exit == 0, stderr);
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

        var (exit, stdout, stderr) = AppProcess.Run(temp.Path, "--script", temp.File("butterfly.txt"), "--data-dir", temp.Path);

        Assert.True(exit == 0, stderr);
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
}
