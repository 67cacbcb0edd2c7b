using System.Numerics;
using Mobrel.Engine.Content;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.TestSupport.Window;

namespace Mobrel.Engine.Raylib.Tests.Window;

/// <summary>
/// A downloaded model goes up to the GPU a few pieces a frame: it is drawn whole or not at all, its parts that are
/// switched off go up with it, each part it shows is drawn once out of sight before it is first seen, everything
/// else in the scene is drawn from its first frame, and a model destroyed before it is up leaves the rest of its
/// uploads undone.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ModelUploadPacingTests
{
    private static readonly Color Purple = new(1, 0, 1);

    private static readonly Color[] PartColors = [Color.Red, Color.Green, Color.Blue, Color.Yellow, new Color(0, 1, 1)];

    private readonly WindowFixture fixture;

    public ModelUploadPacingTests(WindowFixture fixture) => this.fixture = fixture;

    private static Texture2D Plain(Color c)
    {
        var t = new Texture2D(2, 2) { Smooth = false };
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 2; x++)
                t.SetPixel(x, y, c);
        t.Apply();
        return t;
    }

    /// <summary>A model root (as a bundle's copies are marked) with a row of parts, each its own mesh and texture.</summary>
    private static List<SceneObject> BuildModel(SceneContext ctx, SceneObject root, int parts)
    {
        root.AddComponent<ContentBundleOrigin>();
        var made = new List<SceneObject>();
        for (int i = 0; i < parts; i++)
        {
            var part = ctx.Create($"Part{i}");
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            part.Transform.LocalPosition = new Vector3(-0.9f + 0.45f * i, 0.5f, 0);
            part.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Quad();
            var m = SceneBuilders.Unlit(Color.White);
            m.MainTexture = Plain(PartColors[i % PartColors.Length]);
            r.Material = m;
            made.Add(part);
        }
        return made;
    }

    private static Color At(WindowRig rig, Camera cam, SceneObject o)
    {
        var s = cam.WorldToScreenPoint(o.Transform.Position);
        return rig.Pixel(s.X, s.Y);
    }

    private static bool Shown(WindowRig rig, Camera cam, SceneObject o, Color c)
    {
        var p = At(rig, cam, o);
        return MathF.Abs(p.R - c.R) < 0.05f && MathF.Abs(p.G - c.G) < 0.05f && MathF.Abs(p.B - c.B) < 0.05f;
    }

    // One thing a frame: each upload and each draw out of sight has a frame of its own.
    private void AtZeroBudget(Action test) => fixture.Run(() =>
    {
        var models = fixture.Window.Gpu.Models;
        var budget = models.Budget;
        models.Budget = TimeSpan.Zero;
        try
        {
            test();
        }
        finally
        {
            models.Budget = budget;
        }
    });

    [WindowFact]
    public void AModelIsDrawnWholeOnceAllItsPartsAreUpWhileTheSceneAroundItShowsAtOnce() => AtZeroBudget(() =>
    {
        var models = fixture.Window.Gpu.Models;
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        List<SceneObject> parts = null!;
        SceneObject scenery = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 2f, Color.Black);
            parts = BuildModel(ctx, ctx.Create("Model"), 5);
            // The last part is switched off, as a later animation step is until its turn.
            parts[^1].SetActive(false);
            scenery = SceneBuilders.Shape(ctx, "Scenery", Primitives.Quad(), new Vector3(0, -1, 0), new Vector3(0.5f, 0.5f, 1),
                SceneBuilders.Unlit(Purple)).SceneObject;
        });
        Assert.True(Shown(rig, cam, scenery, Purple), "the scene's own shape is drawn in its first frame");

        var shown = parts.Take(4).ToList();
        int uploadedBefore = models.Uploaded, preparedBefore = models.DrawnOutOfSight;
        int frames = 1, firstWhole = -1, lastUploadIn = -1, firstPreparedIn = -1, lastPreparedIn = -1;
        for (; frames < 40 && firstWhole < 0; frames++)
        {
            int visible = shown.Count(p => Shown(rig, cam, p, PartColors[parts.IndexOf(p)]));
            Assert.True(visible == 0 || visible == shown.Count, $"frame {frames} shows {visible} of the model's {shown.Count} parts");
            if (visible == shown.Count) firstWhole = frames;
            else
            {
                rig.Frames(1);
                if (lastUploadIn < 0 && models.Uploaded - uploadedBefore >= 10) lastUploadIn = frames + 1;
                if (firstPreparedIn < 0 && models.DrawnOutOfSight - preparedBefore >= 1) firstPreparedIn = frames + 1;
                if (lastPreparedIn < 0 && models.DrawnOutOfSight - preparedBefore >= shown.Count) lastPreparedIn = frames + 1;
            }
        }
        // Ten pieces (five meshes and five textures, the switched-off part's among them), one a frame from the
        // frame after the model is first seen; then each part that is drawn, once out of sight, one a frame; the
        // whole model is drawn from the frame after the last of those.
        Assert.InRange(firstWhole, 5, 39);
        Assert.Equal(lastUploadIn + 1, firstPreparedIn);
        Assert.Equal(firstPreparedIn + shown.Count - 1, lastPreparedIn);
        Assert.Equal(lastPreparedIn + 1, firstWhole);
        Assert.Equal(shown.Count, models.DrawnOutOfSight - preparedBefore);

        // The part that was off went up with the rest: switched on, it shows in its very next frame.
        parts[^1].SetActive(true);
        rig.Frames(1);
        Assert.True(Shown(rig, cam, parts[^1], PartColors[parts.Count - 1]), "the part switched on later is drawn at once");
        Assert.All(shown, p => Assert.True(Shown(rig, cam, p, PartColors[parts.IndexOf(p)]), $"{p.Name} is still drawn"));
    });

    [WindowFact]
    public void ASkinnedAndMorphingModelIsDrawnOnceOutOfSightSoItsFirstVisibleFrameMakesNothingNew() => AtZeroBudget(() =>
    {
        var gpu = fixture.Window.Gpu;
        var models = gpu.Models;
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        List<SceneObject> parts = null!;
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 2f, Color.Black);
            parts = BuildModel(ctx, ctx.Create("Model"), 3);
            // The first part is skinned (to a joint that keeps it where it is), the second morphs (a target of
            // no delta), the third is rigid: three different ways to draw.
            var skinned = parts[0].GetComponent<MeshRenderer>()!;
            var bar = skinned.Mesh!;
            bar.BoneWeights = Enumerable.Repeat(new BoneWeights(0, 0, 0, 0, Vector4.UnitX), bar.Vertices.Length).ToArray();
            bar.Changed();
            skinned.Skin = new SkinBinding("part", [parts[0].Transform], [Matrix4x4.Identity], bar);
            var face = parts[1].GetComponent<MeshRenderer>()!.Mesh!;
            face.MorphTargets = [new MorphTarget("still", new Vector3[face.Vertices.Length])];
            face.DefaultMorphWeights = [0f];
            face.Changed();
        });

        var renderers = parts.Select(p => p.GetComponent<MeshRenderer>()!).ToList();
        var skin = renderers[0].Skin!;
        // Whether all the model's first visible frame draws with exists already: its meshes and pictures, and
        // the skin's joint texture, which is otherwise made at its first draw.
        bool AllMade() => gpu.Deform.HasJointTexture(skin)
            && renderers.All(r => gpu.HasCopy(r.Mesh!) && gpu.HasCopy(r.Material!.MainTexture!));
        int preparedAtStart = models.DrawnOutOfSight;
        int firstVisible = -1;
        for (int frame = 1; frame < 60 && firstVisible < 0; frame++)
        {
            bool madeBefore = AllMade();
            int preparedBefore = models.DrawnOutOfSight;
            rig.Frames(1);
            int visible = parts.Count(p => Shown(rig, cam, p, PartColors[parts.IndexOf(p)]));
            Assert.True(visible == 0 || visible == parts.Count, $"frame {frame} shows {visible} of the model's {parts.Count} parts");
            // A part drawn out of sight leaves nothing on the screen; at this budget one is drawn a frame.
            Assert.InRange(models.DrawnOutOfSight - preparedBefore, 0, 1);
            if (models.DrawnOutOfSight > preparedBefore) Assert.Equal(0, visible);
            if (visible == 0) continue;
            firstVisible = frame;
            Assert.True(madeBefore, "the model's first visible frame made some of what it draws with");
            Assert.Equal(preparedBefore, models.DrawnOutOfSight);
        }
        Assert.True(firstVisible > 0, "the model was never drawn");
        // Each part once.
        Assert.Equal(parts.Count, models.DrawnOutOfSight - preparedAtStart);
    });

    [WindowFact]
    public void AModelsSmoothPictureHasItsSmallerLevelsBeforeTheModelIsFirstDrawn() => fixture.Run(() =>
    {
        var gpu = fixture.Window.Gpu;
        using var rig = new WindowRig(fixture.Window);
        Camera cam = null!;
        List<SceneObject> parts = null!;
        // A label-like picture, far larger than the part it is drawn on.
        var picture = new Texture2D(256, 128) { Smooth = true };
        picture.Fill(PartColors[0]);
        picture.Apply();
        rig.Open(ctx =>
        {
            cam = SceneBuilders.Camera2D(ctx, 2f, Color.Black);
            parts = BuildModel(ctx, ctx.Create("Model"), 1);
            parts[0].GetComponent<MeshRenderer>()!.Material!.MainTexture = picture;
        });

        int firstShown = -1, levelsBefore = 0;
        for (int frame = 1; frame < 60 && firstShown < 0; frame++)
        {
            // What the frame about to be drawn samples: asked without uploading anything or starting levels.
            levelsBefore = gpu.HasCopy(picture) ? gpu.Texture(picture)!.Value.Mipmaps : 0;
            rig.Frames(1);
            if (Shown(rig, cam, parts[0], PartColors[0])) firstShown = frame;
        }
        Assert.True(firstShown > 0, "the model was never drawn");
        Assert.True(levelsBefore > 1, "the model was first drawn before its picture's smaller levels were up");
    });

    [WindowFact]
    public void AModelDestroyedBeforeItIsUpHasTheRestOfItsUploadsDropped() => AtZeroBudget(() =>
    {
        var gpu = fixture.Window.Gpu;
        using var rig = new WindowRig(fixture.Window);
        List<SceneObject> parts = null!;
        SceneObject root = null!;
        rig.Open(ctx =>
        {
            SceneBuilders.Camera2D(ctx, 2f, Color.Black);
            root = ctx.Create("Model");
            parts = BuildModel(ctx, root, 5);
        });
        var lastRenderer = parts[^1].GetComponent<MeshRenderer>()!;
        var lastMesh = lastRenderer.Mesh!;
        var lastTexture = lastRenderer.Material!.MainTexture!;
        rig.Frames(1);
        rig.Engine.Destroy(root);
        // It still draws (and may upload) in the frame it is destroyed in; after that nothing more goes up.
        rig.Frames(1);
        int uploaded = gpu.Models.Uploaded;
        rig.Frames(10);

        Assert.Equal(uploaded, gpu.Models.Uploaded);
        Assert.False(gpu.HasCopy(lastMesh), "the last part's mesh went up although its model was gone");
        Assert.False(gpu.HasCopy(lastTexture), "the last part's texture went up although its model was gone");
    });
}
