using System.Numerics;
using Mobrel.Engine.Imaging;
using Mobrel.Module.Colouring;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>
/// The native rectifier on synthetic photographs of a page whose corners are known: the rectified picture must
/// match the page itself (PSNR against the page rendered straight at the output size), whatever the perspective,
/// turn and size, and the room's light must not colour it. Every bad call returns and leaves no file behind.
/// </summary>
public sealed class RectifierTests : IDisposable
{
    private const int PhotoW = 1080;
    private const int PhotoH = 1920;

    // Spaces, "#", "%" and a letter beyond ASCII: the path goes to C as UTF-8.
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("mobrel rectifier #% é-");

    public RectifierTests() => Assert.True(ColorMapNative.Available, "the native rectifier is built beside the tests by build/native.targets");

    public void Dispose() => dir.Delete(recursive: true);

    public static TheoryData<string, Vector2[], int, int, double> Photographs => new()
    {
        // name, corners (top-left, top-right, bottom-right, bottom-left), output width and height, least PSNR in dB
        { "straight on", [new(240, 535), new(840, 535), new(840, 1385), new(240, 1385)], 420, 594, 30 },
        { "in perspective", [new(330, 620), new(760, 600), new(930, 1420), new(170, 1400)], 420, 594, 27 },
        { "turned 30 degrees", Turned(new Vector2(540, 960), 500, 707, 30), 420, 594, 27 },
        { "upside down", Turned(new Vector2(540, 960), 560, 792, 180), 420, 594, 29 },
        { "small and far", [new(700, 300), new(860, 310), new(855, 535), new(695, 528)], 210, 297, 22 },
        { "large, filling the view", [new(40, 150), new(1040, 120), new(1060, 1820), new(20, 1790)], 256, 362, 27 },
    };

    [Theory]
    [MemberData(nameof(Photographs))]
    public void ThePageComesOutUprightAndFlatAndMatchesThePrintedPage(string name, Vector2[] corners, int w, int h, double leastPsnr)
    {
        var path = Write(SyntheticPage.Photograph(PhotoW, PhotoH, corners, Vector3.One), "photo.jpg");

        Assert.True(ColorMapNative.Rectify(path, SyntheticPage.CornerArray(corners), h, w, out int status));

        Assert.Equal(0, status);
        var result = ImageCodec.DecodeToTexture(File.ReadAllBytes(path), out var error);
        Assert.True(result is not null, error);
        Assert.Equal((w, h), (result!.Width, result.Height));
        double psnr = SyntheticPage.Psnr(SyntheticPage.Reference(w, h), SyntheticPage.Rgb(result));
        Assert.True(psnr >= leastPsnr, $"{name}: PSNR {psnr:F1} dB, expected at least {leastPsnr} dB");
        // Nothing but the result is left in the folder (the temporary file was renamed over it).
        Assert.Equal([path], Directory.GetFiles(dir.FullName));
    }

    public static TheoryData<string, Vector3> Lights => new()
    {
        { "warm lamp", new Vector3(1.0f, 0.8f, 0.55f) },
        { "dim room", new Vector3(0.55f, 0.55f, 0.55f) },
        { "warm and dim", new Vector3(0.8f, 0.62f, 0.42f) },
    };

    [Theory]
    [MemberData(nameof(Lights))]
    public void TheRoomsLightIsTakenOutFromTheWhiteMarginSoTheCrayonColoursComeBack(string name, Vector3 light)
    {
        Vector2[] corners = [new(260, 560), new(820, 545), new(860, 1350), new(230, 1370)];
        var photo = SyntheticPage.Photograph(PhotoW, PhotoH, corners, light);
        var path = Write(photo, "warm.jpg");
        const int w = 420, h = 594;

        Assert.True(ColorMapNative.Rectify(path, SyntheticPage.CornerArray(corners), h, w, out int status));
        Assert.Equal(0, status);
        var balanced = SyntheticPage.Rgb(ImageCodec.DecodeToTexture(File.ReadAllBytes(path), out _)!);

        // The same page warped without the rule still wears the light.
        var raw = new byte[w * h * 3];
        Assert.True(ColorMapNative.Warp(SyntheticPage.Rgb(photo), PhotoW, PhotoH, SyntheticPage.CornerArray(corners), raw, w, h, 1, out status));
        Assert.Equal(0, status);

        var reference = SyntheticPage.Reference(w, h);
        double psnrBalanced = SyntheticPage.Psnr(reference, balanced), psnrRaw = SyntheticPage.Psnr(reference, raw);
        Assert.True(psnrBalanced >= 26, $"{name}: balanced PSNR {psnrBalanced:F1} dB");
        Assert.True(psnrBalanced > psnrRaw + 5, $"{name}: balanced {psnrBalanced:F1} dB against {psnrRaw:F1} dB unbalanced");
        // The margin is white again, and each crayon quarter is its own colour within a few levels.
        AssertNear(new Vector3(255), SyntheticPage.Mean(balanced, w, h, 0.01f, 0.3f, 0.03f, 0.7f), 6, name + " margin");
        AssertNear(SyntheticPage.Red * 255, SyntheticPage.Mean(balanced, w, h, 0.1f, 0.1f, 0.18f, 0.18f), 14, name + " red");
        AssertNear(SyntheticPage.Blue * 255, SyntheticPage.Mean(balanced, w, h, 0.82f, 0.1f, 0.9f, 0.18f), 14, name + " blue");
        AssertNear(SyntheticPage.Yellow * 255, SyntheticPage.Mean(balanced, w, h, 0.89f, 0.6f, 0.93f, 0.7f), 14, name + " yellow");
    }

    [Fact]
    public void APictureWithoutAWhiteMarginIsLeftAsItIs()
    {
        const int w = 64, h = 64;
        var dark = Enumerable.Repeat((byte)20, w * h * 3).ToArray();
        // A margin so tinted that a gain above 3 would be needed for blue: no paper under a light like that.
        var tinted = new byte[w * h * 3];
        for (int i = 0; i < tinted.Length; i += 3) (tinted[i], tinted[i + 1], tinted[i + 2]) = (230, 180, 60);

        foreach (var picture in new[] { dark, tinted })
        {
            var before = (byte[])picture.Clone();
            Assert.False(ColorMapNative.WhiteBalance(picture, w, h));
            Assert.Equal(before, picture);
        }
    }

    [Theory]
    // name, picture width, height, row stride, page height, page width (the buffers hold a 4 × 4 picture and page)
    [InlineData("a picture 800 million pixels wide", 800_000_000, 4, 12L, 4, 4)]
    [InlineData("a picture 800 million rows high", 4, 800_000_000, 12L, 4, 4)]
    [InlineData("sides whose product wraps a 32-bit count", 65536, 65536, 196608L, 4, 4)]
    [InlineData("a stride whose rows wrap a 64-bit count", 4, 4, long.MaxValue / 2, 4, 4)]
    [InlineData("a stride shorter than a row", 4, 4, 6L, 4, 4)]
    [InlineData("a page 800 million pixels wide", 4, 4, 12L, 4, 800_000_000)]
    [InlineData("page sides whose product wraps", 4, 4, 12L, 65536, 65536)]
    [InlineData("a page larger than its buffer", 4, 4, 12L, 8, 8)]
    [InlineData("no picture", 0, 4, 12L, 4, 4)]
    [InlineData("a negative stride", 4, 4, -12L, 4, 4)]
    public void TheInMemoryEntryRefusesSizesItsBuffersCannotHold(string name, int srcW, int srcH, long stride, int height, int width)
    {
        var picture = new byte[4 * 4 * 3];
        var page = new byte[4 * 4 * 3];
        Array.Fill(picture, (byte)200);
        float[] corners = [3.5f, 3.5f, 3.5f, 0.5f, 0.5f, 0.5f, 0.5f, 3.5f];
        Assert.Equal(0, ColorMapNative.RectifyPixelsAsGiven(picture, 4, 4, 12, corners, page, 4, 4));
        Assert.All(page, b => Assert.Equal(200, b));
        Array.Clear(page);

        int? status = ColorMapNative.RectifyPixelsAsGiven(picture, srcW, srcH, stride, corners, page, height, width);

        Assert.True(status == 1, $"{name}: status {status}");
        Assert.All(page, b => Assert.Equal(0, b));
    }

    public static TheoryData<string, string, float[]?, int, int> BadCalls
    {
        get
        {
            float[] good = SyntheticPage.CornerArray([new(240, 535), new(840, 535), new(840, 1385), new(240, 1385)]);
            float[] With(int i, float v)
            {
                var c = (float[])good.Clone();
                c[i] = v;
                return c;
            }
            return new()
            {
                // name, file content ("missing", "empty", "text", "truncated", "corrupt", "photo"), corners, height, width
                { "missing file", "missing", good, 594, 420 },
                { "empty file", "empty", good, 594, 420 },
                { "not a JPEG", "text", good, 594, 420 },
                { "truncated JPEG", "truncated", good, 594, 420 },
                { "corrupt JPEG", "corrupt", good, 594, 420 },
                { "no corners", "photo", null, 594, 420 },
                { "NaN corner", "photo", With(3, float.NaN), 594, 420 },
                { "infinite corner", "photo", With(4, float.PositiveInfinity), 594, 420 },
                { "absurdly far corner", "photo", With(0, 3e9f), 594, 420 },
                { "all corners in one point", "photo", [500, 500, 500, 500, 500, 500, 500, 500], 594, 420 },
                { "three corners in a line", "photo", [840, 1385, 840, 535, 240, 535, 540, 535], 594, 420 },
                // Bottom-right and top-right swapped: the outline crosses itself.
                { "crossed outline", "photo", [good[2], good[3], good[0], good[1], good[4], good[5], good[6], good[7]], 594, 420 },
                { "zero width", "photo", good, 594, 0 },
                { "negative height", "photo", good, -5, 420 },
                { "huge width", "photo", good, 594, 100000 },
                { "too many pixels", "photo", good, 8192, 8192 },
            };
        }
    }

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void ABadCallReturnsAndLeavesNoFileBehind(string name, string content, float[]? corners, int height, int width)
    {
        var path = Path.Combine(dir.FullName, "mobrel.jpg");
        var photo = ImageCodec.EncodeJpeg(SyntheticPage.Photograph(270, 480, [new(60, 134), new(210, 134), new(210, 346), new(60, 346)], Vector3.One), 75);
        switch (content)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "text": File.WriteAllText(path, "<html>not a picture</html>"); break;
            case "truncated": File.WriteAllBytes(path, photo[..(photo.Length / 2)]); break;
            case "corrupt":
                var broken = (byte[])photo.Clone();
                for (int i = broken.Length / 3; i < broken.Length / 3 + 64; i++) broken[i] = 0xFF;
                File.WriteAllBytes(path, broken);
                break;
            case "photo": File.WriteAllBytes(path, photo); break;
        }
        if (content == "photo" && corners is not null && width > 0 && height > 0 && width <= 8192 && (long)width * height <= 16L * 1024 * 1024)
        {
            // Scale the corners down to the small photograph (keeping what is wrong with them).
            corners = corners.Select(v => v / 4).ToArray();
        }

        Assert.True(ColorMapNative.Rectify(path, corners, height, width, out int status));

        Assert.True(status != 0, name);
        // No result, no file: the unrectified picture never passes for the page, and no temporary file is left.
        Assert.Empty(Directory.GetFiles(dir.FullName));
    }

    private string Write(Mobrel.Engine.Rendering.Texture2D photo, string name)
    {
        var path = Path.Combine(dir.FullName, name);
        File.WriteAllBytes(path, ImageCodec.EncodeJpeg(photo, 75));
        return path;
    }

    private static Vector2[] Turned(Vector2 centre, float w, float h, float degrees)
    {
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        Vector2 P(float x, float y) => centre + new Vector2(x * c - y * s, x * s + y * c);
        return [P(-w / 2, -h / 2), P(w / 2, -h / 2), P(w / 2, h / 2), P(-w / 2, h / 2)];
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what)
    {
        var d = Vector3.Abs(expected - actual);
        Assert.True(d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance, $"{what}: expected about {expected}, got {actual}");
    }
}
