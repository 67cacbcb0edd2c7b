using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>A texture painted a part at a time, as a page under a crayon: each part shows, and the uploads make no garbage.</summary>
[Collection(WindowCollection.Name)]
public sealed class TexturePartUpdateTests
{
    private const int Size = 256;

    private readonly WindowFixture fixture;

    public TexturePartUpdateTests(WindowFixture fixture) => this.fixture = fixture;

    private static void Fill(Texture2D t, int x, int y, int w, int h, Color c)
    {
        for (int row = y; row < y + h; row++)
            for (int col = x; col < x + w; col++) t.SetPixel(col, row, c);
        t.Apply(x, y, w, h);
    }

    [WindowFact]
    public void StrokesOfChangingSizeShowWhereTheyWereLaidAndUploadWithoutAllocating() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        var page = new Texture2D(Size, Size) { Smooth = false };
        page.Fill(Color.Black);
        Camera cam = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 1f, Color.Blue);
            var mat = SceneBuilders.Unlit(Color.White);
            mat.MainTexture = page;
            SceneBuilders.Shape(ctx, "Page", Primitives.Quad(), Vector3.Zero, Vector3.One, mat);
        });
        // The first stroke makes the upload's room; the ones after it, bigger and smaller, reuse it.
        Fill(page, 4, 4, 8, 8, Color.Green);
        rig.Frames(1);

        rig.Host.KeepFrames = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 24; i++)
        {
            int w = 6 + i * 5 % 90, h = 10 + i * 7 % 70;
            Fill(page, 20 + i * 3, 30 + i * 2, w, h, i % 2 == 0 ? Color.Red : Color.Green);
            rig.Frames(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        rig.Host.KeepFrames = true;

        // The last stroke, laid now, shows; what no stroke touched stays as it was.
        Fill(page, 150, 160, 40, 30, Color.Red);
        rig.Frames(1);
        Color At(float u, float v)
        {
            // Texture rows count from the top; the quad's top edge is at y = +0.5.
            var s = cam.WorldToScreenPoint(new Vector3(u / Size - 0.5f, 0.5f - v / Size, 0));
            return rig.Pixel(s.X, s.Y);
        }
        ColorAssert.Near(Color.Red, At(170, 175), where: "inside the last stroke");
        ColorAssert.Near(Color.Green, At(8, 8), where: "inside the first stroke");
        ColorAssert.Near(Color.Black, At(240, 20), where: "where no stroke went");
        Assert.Equal(0, allocated);
    });
}
