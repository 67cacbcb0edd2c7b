using System.Numerics;
using Mobrel.Engine.Raylib.Rendering;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.TestSupport.Waiting;
using Mobrel.TestSupport.Window;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>
/// Smaller texture levels are made only for textures seen drawn minified, off the window's thread, and put on the GPU
/// one texture a frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MipmapOnDemandTests
{
    private readonly WindowFixture fixture;

    public MipmapOnDemandTests(WindowFixture fixture) => this.fixture = fixture;

    /// <summary>Black and white texels in a one-texel checker: sampled minified without smaller levels it aliases.</summary>
    private static Texture2D Checker(int size)
    {
        var t = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x + y) & 1) == 0 ? Color.Black : Color.White);
        t.Apply();
        return t;
    }

    private static int Levels(Texture2D t) => t.NativeHandle is GpuTexture g ? g.Native.Mipmaps : 0;

    /// <summary>
    /// Draws frames until the condition holds; the levels are made on another thread, so this may take a few (many
    /// on a busy machine: the shared patience only stops a hung test).
    /// </summary>
    private static void FramesUntil(WindowRig rig, Func<bool> condition) => Poll.TryUntil(condition, () => rig.Frames(1));

    [WindowFact]
    public void OnlyATextureDrawnMinifiedGetsItsSmallerLevelsAndIsThenSmoothed() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Texture2D small = null!, large = null!;
        Camera cam = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 2f, Color.Red);
            // An orthographic size of 2 shows 4 units over the window's height.
            float units = 4f / rig.Height;
            // 256 texels over 48 pixels: drawn well minified.
            large = Checker(256);
            var far = SceneBuilders.Unlit(Color.White);
            far.MainTexture = large;
            SceneBuilders.Shape(ctx, "Minified", Primitives.Quad(), new Vector3(-1, 0, 0), new Vector3(48 * units, 48 * units, 1), far);
            // Sixteen texels over 64 pixels: magnified, never needs smaller levels.
            small = Checker(16);
            var near = SceneBuilders.Unlit(Color.White);
            near.MainTexture = small;
            SceneBuilders.Shape(ctx, "Magnified", Primitives.Quad(), new Vector3(1, 0, 0), new Vector3(64 * units, 64 * units, 1), near);
        });
        FramesUntil(rig, () => Levels(large) > 1);
        // The texture drawn at its size or larger never asked for smaller levels.
        rig.Frames(3);

        Assert.True(Levels(large) > 1, $"the minified texture has {Levels(large)} level(s)");
        Assert.Equal(1, Levels(small));
        Assert.Equal(0, fixture.Window.Gpu.MipmapsPending);

        // With its smaller levels the fine checker reads as an even grey, not black or white specks.
        var centre = cam.WorldToScreenPoint(new Vector3(-1, 0, 0));
        for (int d = -3; d <= 3; d += 3)
        {
            var c = rig.Pixel(centre.X + d, centre.Y + d);
            Assert.InRange(c.R, 0.3f, 0.75f);
            Assert.InRange(c.G, 0.3f, 0.75f);
        }
    });

    [WindowFact]
    public void SeveralTexturesDrawnMinifiedAtOnceGetTheirLevelsOneAFrame() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        var pictures = new List<Texture2D>();
        rig.Open(ctx =>
        {
            SceneBuilders.Camera2D(ctx, 2f, Color.Black);
            float units = 4f / rig.Height;
            for (int i = 0; i < 3; i++)
            {
                var t = Checker(128);
                pictures.Add(t);
                var m = SceneBuilders.Unlit(Color.White);
                m.MainTexture = t;
                SceneBuilders.Shape(ctx, $"Tile{i}", Primitives.Quad(), new Vector3(i - 1, 0, 0), new Vector3(32 * units, 32 * units, 1), m);
            }
        });
        // No frame makes the levels of more than one of them, and within a few frames all three have theirs.
        int made = pictures.Count(p => Levels(p) > 1);
        for (int frame = 0; frame < 200 && made < pictures.Count; frame++)
        {
            rig.Frames(1);
            Thread.Sleep(2);
            int now = pictures.Count(p => Levels(p) > 1);
            Assert.InRange(now - made, 0, 1);
            made = now;
        }
        Assert.Equal(pictures.Count, made);
    });

    [WindowFact]
    public void ALargeTexturesLevelsGoUpInBandsAndShowEachPartOfThePictureWhereItBelongs() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        // A fine checker, red over black in the top half and blue over black in the bottom half: its second level
        // alone is larger than a frame's share, so it goes up a band of rows at a time.
        const int size = 1024;
        var picture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                picture.SetPixel(x, y, ((x + y) & 1) == 0 ? Color.Black : y < size / 2 ? Color.Red : Color.Blue);
        picture.Apply();
        Assert.True(size / 2 * (size / 2) * 4 > GpuResources.LevelBytesPerFrame, "the test needs a level larger than a frame's share");
        Camera cam = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 2f, Color.White);
            float units = 4f / rig.Height;
            var m = SceneBuilders.Unlit(Color.White);
            m.MainTexture = picture;
            SceneBuilders.Shape(ctx, "Minified", Primitives.Quad(), Vector3.Zero, new Vector3(96 * units, 96 * units, 1), m);
        });
        FramesUntil(rig, () => Levels(picture) > 1);
        rig.Frames(1);

        Assert.True(Levels(picture) > 1, $"the minified texture has {Levels(picture)} level(s)");
        Assert.Equal(0, fixture.Window.Gpu.MipmapsPending);
        // Pixel rows are stored top row first: the red half is the upper one on screen.
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        foreach (var (dy, red, where) in new[] { (24f, true, "upper half"), (-24f, false, "lower half") })
        {
            for (int dx = -24; dx <= 24; dx += 12)
            {
                var c = rig.Pixel(centre.X + dx, centre.Y + dy);
                var (main, other) = red ? (c.R, c.B) : (c.B, c.R);
                Assert.True(main is > 0.3f and < 0.75f && other < 0.12f && c.G < 0.12f, $"{where} at {dx}: {ColorAssert.Fmt(c)}");
            }
        }
    });
}
