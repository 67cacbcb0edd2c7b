using System.Numerics;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>Materials past colour and picture, as the window draws them: cut-outs, glow, moved and clamped pictures, normal maps.</summary>
[Collection(WindowCollection.Name)]
public sealed class SurfaceMaterialDrawingTests
{
    private readonly WindowFixture fixture;

    public SurfaceMaterialDrawingTests(WindowFixture fixture) => this.fixture = fixture;

    // A picture whose left half is one colour and right half another (rows top first, as textures store them).
    private static Texture2D Halves(Color left, Color right, int size = 8)
    {
        var t = new Texture2D(size, size) { Smooth = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, x < size / 2 ? left : right);
        return t;
    }

    // A quad filling most of the view of a camera at the origin looking along +Z; u runs to the screen's right.
    private static void Wall(WindowRig rig, Material material, Color background)
    {
        rig.Open(ctx =>
        {
            SceneBuilders.Camera(ctx, Vector3.Zero, new Vector3(0, 0, 1), background).FieldOfView = 60f;
            SceneBuilders.Shape(ctx, "Wall", Primitives.Quad(), new Vector3(0, 0, 2), new Vector3(2f, 2f, 1), material, SceneBuilders.FacingBack);
        });
        rig.Frames(1);
        Keep(rig, material.Name);
    }

    // With MOBREL_WINDOW_SHOTS set to a folder, each test's last frame is written there to be looked at.
    private static void Keep(WindowRig rig, string name)
    {
        if (Environment.GetEnvironmentVariable("MOBREL_WINDOW_SHOTS") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), ImageCodec.EncodePng(rig.Frame));
    }

    private static float Left(WindowRig rig) => rig.Width * 0.3f;

    private static float Right(WindowRig rig) => rig.Width * 0.7f;

    [WindowFact]
    public void AMaskedSurfaceIsCutOutBelowItsCutoffAndOpaqueAboveIt() => fixture.Run(() =>
    {
        var leaf = new Material("cutout") { AlphaCutoff = 0.5f, Unlit = true };
        leaf.MainTexture = Halves(new Color(1, 0, 0, 0.3f), new Color(0, 1, 0, 0.7f));
        using (var rig = new WindowRig(fixture.Window))
        {
            Wall(rig, leaf, Color.Blue);
            float y = rig.Height / 2f;
            ColorAssert.Near(Color.Blue, rig.Pixel(Left(rig), y), where: "below the cutoff: the background shows through");
            // Above it the surface is solid: not blended with the blue behind.
            ColorAssert.Near(Color.Green, rig.Pixel(Right(rig), y), where: "above the cutoff: drawn opaque");
        }
        // The same picture lit, and without a cutoff: nothing is cut out.
        var lit = new Material("cutout-lit") { AlphaCutoff = 0.5f, Color = Color.White };
        lit.MainTexture = leaf.MainTexture;
        var whole = new Material("not-cut") { Color = Color.White };
        whole.MainTexture = leaf.MainTexture;
        using (var rig = new WindowRig(fixture.Window))
        {
            Wall(rig, lit, Color.Blue);
            ColorAssert.Near(Color.Blue, rig.Pixel(Left(rig), rig.Height / 2f), where: "a lit cut-out");
            Assert.True(rig.Pixel(Right(rig), rig.Height / 2f).G > 0.3f, "the lit kept half shows green");
        }
        using (var rig = new WindowRig(fixture.Window))
        {
            Wall(rig, whole, Color.Blue);
            var c = rig.Pixel(Left(rig), rig.Height / 2f);
            Assert.True(c.R > 0.3f && c.B < 0.2f, $"without a cutoff the faint half is drawn (saw {c})");
        }
    });

    [WindowFact]
    public void AGlowingPictureShowsInTheDarkOnABlackSurface() => fixture.Run(() =>
    {
        var glowing = new Material("emissive") { Color = Color.Black, Emission = Vector3.One };
        glowing.SetTexture(Material.EmissionProperty, Halves(Color.Red, Color.Green));
        using (var rig = new WindowRig(fixture.Window))
        {
            Wall(rig, glowing, Color.Black);
            float y = rig.Height / 2f;
            ColorAssert.Near(Color.Red, rig.Pixel(Left(rig), y), 0.05f, "the red half of the glow");
            ColorAssert.Near(Color.Green, rig.Pixel(Right(rig), y), 0.05f, "the green half of the glow");
        }
        // Strength scales the glow: half strength, half as bright.
        var dim = new Material("emissive-dim") { Color = Color.Black, Emission = new Vector3(0.5f) };
        dim.SetTexture(Material.EmissionProperty, glowing.GetTexture(Material.EmissionProperty));
        using (var rig = new WindowRig(fixture.Window))
        {
            Wall(rig, dim, Color.Black);
            ColorAssert.Near(new Color(0.5f, 0, 0), rig.Pixel(Left(rig), rig.Height / 2f), 0.05f, "half the glow");
        }
        // And without the glow the same surface is dark.
        using (var rig = new WindowRig(fixture.Window))
        {
            Wall(rig, new Material("dark") { Color = Color.Black }, Color.Black);
            ColorAssert.Near(Color.Black, rig.Pixel(Left(rig), rig.Height / 2f), 0.05f, "no glow");
        }
    });

    [WindowTheory]
    [InlineData(TextureWrap.Repeat)]
    [InlineData(TextureWrap.Clamp)]
    [InlineData(TextureWrap.Mirror)]
    public void AMovedPictureRepeatsClampsOrMirrorsAsItsSamplerSays(TextureWrap wrap) => fixture.Run(() =>
    {
        var picture = Halves(Color.Red, Color.Green);
        picture.WrapU = wrap;
        var m = new Material("wrap-" + wrap) { Unlit = true, MainTexture = picture };
        // Stretched twice across: u runs 0 to 2 over the quad.
        m.SetMapping(Material.MainTexProperty, TextureMapping.Identity with { Scale = new Vector2(2f, 1f) });
        using var rig = new WindowRig(fixture.Window);
        Wall(rig, m, Color.Black);
        // The middle of each quarter of the quad, where u (stretched) is 0.25, 0.75, 1.25 and 1.75.
        float y = rig.Height / 2f;
        var quad = new[] { 0.125f, 0.375f, 0.625f, 0.875f };
        var expected = wrap switch
        {
            TextureWrap.Repeat => new[] { Color.Red, Color.Green, Color.Red, Color.Green },
            TextureWrap.Clamp => new[] { Color.Red, Color.Green, Color.Green, Color.Green },
            _ => new[] { Color.Red, Color.Green, Color.Green, Color.Red },
        };
        var cam = rig.Engine.FindMainCamera<Camera>()!;
        var wall = rig.Engine.Find("Wall")!.Transform;
        for (int i = 0; i < quad.Length; i++)
        {
            // u = quad[i] of the quad's width, half-way up; the quad's local x runs opposite to u once turned.
            var local = new Vector3(quad[i] - 0.5f, 0, 0);
            var screen = cam.WorldToScreenPoint(wall.TransformPoint(local));
            ColorAssert.Near(expected[i], rig.Pixel(screen.X, y), 0.05f, $"{wrap} at quad u {quad[i]}");
        }
    });

    [WindowFact]
    public void ANormalMapTurnsTheSurfaceTowardsOrAwayFromTheLight() => fixture.Run(() =>
    {
        // The light comes from above: a map bending the surface up (green high) lights it more than one bending it down.
        float Brightness(string name, Color normal)
        {
            var m = new Material(name) { Color = Color.White };
            var map = new Texture2D(4, 4);
            map.Fill(normal);
            m.SetTexture(Material.NormalMapProperty, map);
            var mesh = Primitives.Quad();
            mesh.Tangents = Enumerable.Repeat(new Vector4(1, 0, 0, 1), 4).ToArray();
            using var rig = new WindowRig(fixture.Window);
            rig.Open(ctx =>
            {
                SceneBuilders.Camera(ctx, Vector3.Zero, new Vector3(0, 0, 1), Color.Black).FieldOfView = 60f;
                SceneBuilders.Shape(ctx, "Wall", mesh, new Vector3(0, 0, 2), new Vector3(2f, 2f, 1), m, SceneBuilders.FacingBack);
            });
            rig.Frames(1);
            Keep(rig, name);
            var c = rig.Pixel(rig.Width / 2f, rig.Height / 2f);
            return c.R + c.G + c.B;
        }
        float up = Brightness("normal-up", new Color(0.5f, 0.95f, 0.6f));
        float flat = Brightness("normal-flat", new Color(0.5f, 0.5f, 1f));
        float down = Brightness("normal-down", new Color(0.5f, 0.05f, 0.6f));
        Assert.True(up > flat + 0.1f && flat > down + 0.1f, $"up {up}, flat {flat}, down {down}");
    });

    [WindowFact]
    public void APolishedMetalShinesInItsOwnColourWhereAMatteSurfaceDoesNot() => fixture.Run(() =>
    {
        (Color Centre, float Spread) Look(Material m)
        {
            using var rig = new WindowRig(fixture.Window);
            rig.Open(ctx =>
            {
                SceneBuilders.Camera(ctx, new Vector3(0, 0.6f, -3f), Vector3.Zero, Color.Black).FieldOfView = 40f;
                SceneBuilders.Shape(ctx, "Ball", Primitives.Sphere(), Vector3.Zero, Vector3.One, m);
            });
            rig.Frames(1);
            Keep(rig, m.Name);
            float min = float.MaxValue, max = 0;
            var cam = rig.Engine.FindMainCamera<Camera>()!;
            var c = cam.WorldToScreenPoint(Vector3.Zero);
            for (float dx = -0.3f; dx <= 0.3f; dx += 0.05f)
                for (float dy = -0.3f; dy <= 0.3f; dy += 0.05f)
                {
                    var p = rig.Pixel(c.X + dx * rig.Height * 0.35f, c.Y + dy * rig.Height * 0.35f);
                    float l = p.R + p.G + p.B;
                    min = Math.Min(min, l);
                    max = Math.Max(max, l);
                }
            return (rig.Pixel(c.X, c.Y), max - min);
        }
        var gold = new Color(1f, 0.75f, 0.3f);
        var matte = Look(new Material("matte") { Color = gold });
        var metal = Look(new Material("metal") { Color = gold, Metallic = 1f, Roughness = 0.2f });
        // The metal's highlight and reflections spread its shading wider than diffuse light alone does.
        Assert.True(metal.Spread > matte.Spread + 0.2f, $"metal spread {metal.Spread}, matte {matte.Spread}");
        // Its reflections carry its colour: red over blue, as gold.
        Assert.True(metal.Centre.R > metal.Centre.B + 0.1f, $"metal centre {metal.Centre}");
    });

    [WindowFact]
    public void AMorphingMeshKeepsItsGlowAndCutOutWhereItsShapeGoes() => fixture.Run(() =>
    {
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        MeshRenderer quad = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera(ctx, new Vector3(0, 0, -5), Vector3.Zero, Color.Black);
            var mesh = Primitives.Quad();
            // Every vertex 1 along local -X at weight 1: world +X once the quad faces the camera.
            mesh.MorphTargets = [new MorphTarget("slide", Enumerable.Repeat(new Vector3(-1, 0, 0), mesh.Vertices.Length).ToArray())];
            mesh.DefaultMorphWeights = [0f];
            mesh.Changed();
            var glow = new Material("morph-glow") { Color = new Color(0, 0, 0, 1), Emission = new Vector3(0, 1, 0), AlphaCutoff = 0.5f };
            glow.MainTexture = Halves(new Color(0, 0, 0, 0.2f), Color.Black);
            quad = SceneBuilders.Shape(ctx, "Sliding", mesh, Vector3.Zero, Vector3.One, glow, SceneBuilders.FacingBack);
            quad.MorphWeights = [1f];
        });
        rig.Frames(2);
        Keep(rig, "morph-glow");
        Vector2 At(float x) => cam.WorldToScreenPoint(new Vector3(x, 0, 0)) is var p ? new Vector2(p.X, p.Y) : default;
        Color Seen(float x) => rig.Pixel(At(x).X, At(x).Y);

        // Moved to x = 1 (from 0.5 to 1.5). Turned to the camera, the picture's right half (kept) lies towards -X,
        // at 0.5 to 1; its left half (cut out) at 1 to 1.5.
        ColorAssert.Near(Color.Green, Seen(0.75f), 0.06f, "the kept half glows where the shape went");
        ColorAssert.Near(Color.Black, Seen(1.25f), 0.06f, "the cut-out half shows the dark behind");
        ColorAssert.Near(Color.Black, Seen(-0.25f), 0.06f, "nothing is left where the shape was");
    });
}
