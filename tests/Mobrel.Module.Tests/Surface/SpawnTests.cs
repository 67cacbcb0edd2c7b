/*
 * Exercises SpawnableManager: a touch on a tracked surface either spawns an object or picks up a
 * spawnable one, drags it and drops it, and ChangePrefabRuntime swaps the player object. The
 * nested Rig builds a scene with a camera, raycaster, plane manager, floor collider, block and
 * tree template; Play runs a touch script against it, while HitUnder and Trees supply what to
 * compare. Two kinds of hit meet here: tracked surfaces found by ArRaycaster, and scene colliders
 * such as the block's. Scripts that need floor set the pose first and leave 60 frames for it to be
 * found.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Placement.Surface;
using Mobrel.Platform;
using Mobrel.Platform.Device;
using Mobrel.Platform.Scenarios;
using Mobrel.Platform.SessionFramework;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Module.Tests.Surface;

[Collection(ModuleStatics.Name)]
public sealed class SpawnTests
{
    /// <summary>
    /// Position (0, 1.4, -1.6), yaw 0 and pitch 50 degrees down; the block's place is worked out
    /// from these numbers, so both must change together.
    /// </summary>
    private const string FloorPose = "0 1.4 -1.6 0 50";

    private sealed class Rig
    {
        public readonly HeadlessHost Host = new();
        public SpawnableManager Manager = null!;
        public SceneObject Block = null!, Floor = null!, Tree = null!, Toy = null!;
        public ArRaycaster Raycaster = null!;

        /// <summary>
        /// Host.Open runs the builder at once, so the null! fields are set when the constructor
        /// returns.
        /// </summary>
        public Rig(bool withPlane = true)
        {
            DevicePlatform.Attach(Host.Engine, new DeviceSettings { BuildRoom = false, KeyboardControl = false });
            Host.Open("SpawnTest", ctx =>
            {
                ctx.Create("AR Session").AddComponent<ArSession>();
                var rig = ctx.Create("XR Origin");
                var cam = ctx.Create("AR Camera", rig.Transform);
                cam.Tag = Tags.MainCamera;
                rig.AddComponent<ArCameraRig>().Camera = cam.AddComponent<Camera>();
                Raycaster = rig.AddComponent<ArRaycaster>();
                rig.AddComponent<ArPlaneManager>();

                // The floor's collider; without the "Plane" tag it is just some surface object.
                Floor = ctx.Create("Floor Collider");
                if (withPlane) Floor.Tag = ModuleTags.Plane;
                var box = Floor.AddComponent<BoxCollider>();
                // A slab 0.02 thick with its centre at -0.01, which puts the top face exactly at
                // height 0.
                box.Center = new Vector3(0, -0.01f, 0);
                box.Size = new Vector3(5, 0.02f, 6);

                // On the floor under the screen centre.
                Block = ctx.Create("Block");
                Block.Tag = ModuleTags.Spawnable;
                Block.AddComponent<BoxCollider>();
                // A ray pitched 50° down from height 1.4 meets the floor 1.4 / tan 50° ≈ 1.175
                // ahead, at z ≈ -0.425. The height 0.06 is half the scale of 0.12, so the block
                // stands on the floor.
                Block.Transform.Position = new Vector3(0, 0.06f, -1.6f + 1.4f / MathF.Tan(50 * MathF.PI / 180));
                Block.Transform.LocalScale = new Vector3(0.12f);

                Tree = Host.Engine.CreateTemplate("Tree");
                Tree.AddComponent<BoxCollider>();
                Manager = ctx.Create("SpawnableManager").AddComponent<SpawnableManager>();
                Manager.m_RaycastManager = Raycaster;
                Manager.spawnablePrefab = [Tree];
            });
        }

        public GameEngine Engine => Host.Engine;

        public ScenarioPlayer Play(string script) => ScenarioRunner.Run(Engine, script);

        /// <summary>
        /// Answers for where the phone looks now, so call it before the pose or the tracking
        /// changes; a miss fails the test here.
        /// </summary>
        public Vector3 HitUnder(Vector2 p)
        {
            var hits = new List<ArRaycastHit>();
            Assert.True(Raycaster.Raycast(p, hits, TrackableKinds.All));
            return hits[0].Pose.Position;
        }

        /// <summary>
        /// Finds copies by their BoxCollider and the name they share with the template; a prefab
        /// without that collider would not be counted.
        /// </summary>
        public List<SceneObject> Trees() => Engine.FindObjectsOfType<BoxCollider>().Select(c => c.SceneObject).Where(o => o.Name == "Tree").ToList();
    }

    [Fact]
    public void WhenItStartsItFindsTheMainCameraAndThePlaneObject()
    {
        var rig = new Rig();
        rig.Host.Step();
        Assert.Same(rig.Engine.FindMainCamera<Camera>(), rig.Manager.arCam);
        Assert.Same(rig.Floor, rig.Manager.Plane);
        Assert.Null(rig.Manager.spawnedObject);
        Assert.Equal(0f, rig.Manager.objectCount);
    }

    [Fact]
    public void ATouchWithNoTrackableUnderTheFingerNeitherSpawnsNorPicksUpEvenOverASpawnable()
    {
        // The tap at the centre lies over the block, so a collider is there to be hit; without a
        // tracked hit it must go unused.
        var rig = new Rig();
        // Relocalising: the device has no pose, so nothing is found under the finger.
        rig.Play($"""
            0  pose {FloorPose}
            60 fault relocalizing on
            70 tap centre
            80 end
            """);

        Assert.Null(rig.Manager.spawnedObject);
        Assert.Equal(0f, rig.Manager.objectCount);
        Assert.Empty(rig.Trees());
    }

    [Fact]
    public void TheFirstTouchDownOnTheSurfaceSpawnsOneObjectAndEveryLaterTouchIsIgnored()
    {
        var rig = new Rig();
        // Away from the block at the screen centre, so the touch finds bare floor.
        var spot = new Vector2(150, 250);
        rig.Play($"""
            0  pose {FloorPose}
            60 touch down {spot.X} {spot.Y}
            61 end
            """);

        var tree = Assert.Single(rig.Trees());
        Assert.Same(tree, rig.Manager.spawnedObject);
        Assert.Equal(1f, rig.Manager.objectCount);
        Assert.Equal(rig.HitUnder(spot), tree.Transform.Position);
        Assert.Equal(Quaternion.Identity, tree.Transform.Rotation);
        Assert.Null(tree.Transform.Parent);
        // The spawn moves the floor collider to the layer that raycasts ignore.
        Assert.Equal(Layers.IgnoreRaycast, rig.Floor.Layer);
        Assert.Equal(SpawnableManager.IgnoreRaycastLayer, Layers.LayerToName(rig.Floor.Layer));

        var treeAt = tree.Transform.Position;
        var blockAt = rig.Block.Transform.Position;
        // The rest of the first touch, a tap on the block and a whole new drag: none may spawn,
        // drag or drop.
        rig.Play($"""
            0  touch move 300 300
            1  touch move 350 320
            2  touch up 350 320
            3  tap centre
            4  touch down 400 200
            5  touch move 420 240
            6  touch up 420 240
            7  end
            """);

        Assert.Single(rig.Trees());
        Assert.Equal(1f, rig.Manager.objectCount);
        Assert.Equal(treeAt, tree.Transform.Position);
        Assert.Equal(blockAt, rig.Block.Transform.Position);
        // The spawn ended all touch handling: even the lift that would drop it is not seen.
        Assert.Same(tree, rig.Manager.spawnedObject);
    }

    [Fact]
    public void ASpawnableIsPickedUpDraggedToTheTrackableUnderTheFingerAndDroppedOnlyWhereOneLies()
    {
        var rig = new Rig();
        var p1 = new Vector2(200, 300);
        var p2 = new Vector2(330, 260);
        var positions = new List<Vector3>();
        rig.Play($"""
            0  pose {FloorPose}
            60 touch down 270 480
            61 touch move {p1.X} {p1.Y}
            62 touch move {p2.X} {p2.Y}
            63 end
            """);
        Assert.Same(rig.Block, rig.Manager.spawnedObject);
        // The block takes the hit point as its position, without the 0.06 it stood above the floor
        // at the start.
        Assert.Equal(rig.HitUnder(p2), rig.Block.Transform.Position);
        Assert.Empty(rig.Trees());

        // Lifted while nothing is found under the finger: still held for the next touch.
        rig.Play($"""
            0  fault relocalizing on
            1  touch up {p2.X} {p2.Y}
            2  fault relocalizing off
            3  end
            """);
        Assert.Same(rig.Block, rig.Manager.spawnedObject);
        Assert.Equal(0f, rig.Manager.objectCount);

        // The held block follows a touch that comes down elsewhere, and the lift over a found
        // surface at y 300 - 30 = 270 lets it go. The 90 frames give tracking time to recover.
        rig.Play($"""
            0   pose {FloorPose}
            90  touch down {p1.X} {p1.Y}
            91  touch move {p1.X} {p1.Y - 30}
            92  touch up {p1.X} {p1.Y - 30}
            93  end
            """);
        Assert.Null(rig.Manager.spawnedObject);
        Assert.Equal(rig.HitUnder(new Vector2(p1.X, p1.Y - 30)), rig.Block.Transform.Position);
        Assert.Empty(rig.Trees());
    }

    [Fact]
    public void WithoutAPlaneObjectTheSpawnIsCountedAndNoLayerChanges()
    {
        // Tracking still finds the floor; only the tagged collider is missing.
        var rig = new Rig(withPlane: false);
        rig.Play($"""
            0  pose {FloorPose}
            60 tap 150 250
            62 end
            """);

        Assert.Single(rig.Trees());
        Assert.Equal(1f, rig.Manager.objectCount);
        Assert.Null(rig.Manager.Plane);
        Assert.Equal(Layers.Default, rig.Floor.Layer);
    }

    [Fact]
    public void ATouchThatBeginsOnAControlNeitherSpawnsNorPicksUp()
    {
        var rig = new Rig();
        var canvas = UIFactory.Canvas(rig.Engine, "Controls");
        // Placed over the screen centre and so over the block; the finger then leaves the 300 by
        // 300 area, and the touch must still count as the control's.
        var button = UIFactory.Button(canvas.Transform, "Swap", "Swap");
        ((RectTransform)button.Transform).SetFixed(new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero);
        rig.Play($"""
            0  pose {FloorPose}
            60 touch down 270 480
            61 touch move 200 300
            62 touch up 200 300
            63 end
            """);

        Assert.Null(rig.Manager.spawnedObject);
        Assert.Empty(rig.Trees());
        Assert.Equal(0f, rig.Manager.objectCount);
    }

    [Fact]
    public void ChangingThePlayerKeepsItsPlaceScaleAndTurnForTheNewObjectWhichHasNoParent()
    {
        var rig = new Rig();
        var holder = rig.Engine.CreateObject("Holder");
        // Unrotated and unscaled, so world positions are plain sums: (1, 0, 1) + (0.2, 0.1, -0.3)
        // = (1.2, 0.1, 0.7).
        holder.Transform.Position = new Vector3(1, 0, 1);
        var old = rig.Engine.CreateObject("Old Toy", holder.Transform);
        old.Tag = ModuleTags.Player;
        old.Transform.LocalPosition = new Vector3(0.2f, 0.1f, -0.3f);
        old.Transform.LocalScale = new Vector3(0.5f, 2f, 1.5f);
        old.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var template = rig.Engine.CreateTemplate("New Toy");
        template.Tag = ModuleTags.Player;
        // Unlike the old toy's scale, so a swap that kept the template's own would be noticed.
        template.Transform.LocalScale = new Vector3(3f);

        rig.Manager.ChangePrefabRuntime(template);
        // A second swap in the same frame replaces the new toy, not the one on its way out.
        rig.Manager.ChangePrefabRuntime(template);
        // Destruction takes effect within a frame, so the old toy and the first replacement are
        // gone only after this step.
        rig.Host.Step();

        Assert.True(old.IsDestroyed);
        var toys = rig.Engine.FindAllWithTag(ModuleTags.Player);
        var toy = Assert.Single(toys);
        Assert.Equal("New Toy", toy.Name);
        Assert.Null(toy.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1.2f, 0.1f, 0.7f), toy.Transform.Position) < 1e-5f);
        Assert.Equal(new Vector3(0.5f, 2f, 1.5f), toy.Transform.LocalScale);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), toy.Transform.LocalRotation);
        Assert.Equal(2, rig.Host.LogSink.Messages.Count(l => l == "prefab Instantitd"));
    }

    [Fact]
    public void ChangingWithNoPlayerDoesNothingAndLogsNothing()
    {
        var rig = new Rig();
        // The template carries no Player tag and nothing in the scene does, so there is no object
        // whose place a copy could take.
        var template = rig.Engine.CreateTemplate("New Toy");

        rig.Manager.ChangePrefabRuntime(template);
        rig.Host.Step();

        Assert.Null(rig.Engine.Find("New Toy"));
        Assert.DoesNotContain("prefab Instantitd", rig.Host.LogSink.Messages);
    }
}
