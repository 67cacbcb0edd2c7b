/*
 * Builds a small AR scene from code and hands back its wired objects. Build lays the session
 * objects first, because the spawn manager takes its raycaster and camera from them, then the
 * floor, blocks, toy templates, manager and finally the canvas with its button. Toys and the tree
 * are templates assembled from scaled boxes by Part. The toy array is shared with ToyChanger,
 * whose Next runs on each button press and asks the manager to swap in the following toy.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module;
using Mobrel.Module.Placement.Surface;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// "SpawnableDemo": touch spawning on the floor the session finds. Two toy blocks (tagged "Spawnable") can be
/// dragged along the floor until the child taps the floor, which plants one tree there and ends the touching; the
/// toy in the middle (tagged "Player") changes into the next toy with the button. The floor's invisible collider
/// is the object tagged "Plane". Open it with the scenario command <c>scene SpawnableDemo</c> or the host message
/// SceneChanger / Changescene / SpawnableDemo.
/// </summary>
public static class SpawnableDemoScene
{
    public const string Name = "SpawnableDemo";
    public const string ManagerName = "SpawnableManager";
    public const string FloorName = "Floor Collider";
    public const string ChangeButtonName = "ChangeToyButton";

    public static void Register(SceneCatalog catalog) => catalog.Register(Name, ctx => Build(ctx));

    public static SpawnableDemoParts Build(SceneContext ctx)
    {
        // Strings are installed before the hint and the button label, which look up their text by
        // key.
        Strings.AppStrings.Install(ctx.Engine);
        var session = SessionArScene.Build(ctx);
        var e = ctx.Engine;

        var floor = ctx.Create(FloorName);
        floor.Tag = ModuleTags.Plane;
        var floorCollider = floor.AddComponent<BoxCollider>();
        // Half the 0.02 thickness below zero puts the collider's top face exactly at y = 0, the
        // height on which blocks and toys stand.
        floorCollider.Center = new Vector3(0, -0.01f, 0);
        floorCollider.Size = new Vector3(5f, 0.02f, 6f);

        var blocks = new[]
        {
            Block(ctx, "Red Block", Color.FromHex("#E63946"), new Vector3(-0.32f, 0.06f, -0.35f)),
            Block(ctx, "Blue Block", Color.FromHex("#457B9D"), new Vector3(0.32f, 0.06f, -0.35f)),
        };

        var toys = new[] { Toy(e, "Robot", Color.FromHex("#FFB703"), 0), Toy(e, "Tower", Color.FromHex("#7B2CBF"), 1), Toy(e, "Car", Color.FromHex("#2A9D8F"), 2) };
        // The player starts as an instance of the first template, which is why ToyChanger begins
        // at index 1.
        var player = e.Instantiate(toys[0]);
        player.Transform.Position = new Vector3(0, 0, -0.55f);
        player.Transform.Rotation = Engine.Mathematics.MathUtil.Euler(0, 180, 0);

        var manager = ctx.Create(ManagerName).AddComponent<SpawnableManager>();
        manager.m_RaycastManager = session.Raycaster;
        manager.spawnablePrefab = [Tree(e)];
        manager.arCam = session.Camera;

        var canvas = UIFactory.Canvas(ctx, "SpawnCanvas", SurfacePlacement.SortingOrder);
        SurfaceHint.Build(canvas.Transform, "SpawnHint", "spawn.hint");
        var cycler = ctx.Create("Toy Changer").AddComponent<ToyChanger>();
        cycler.manager = manager;
        cycler.toys = toys;
        // The button is made with an empty caption and bound to the cycler's Next, so the cycler
        // has to exist by now.
        var button = UIFactory.Button(canvas.Transform, ChangeButtonName, "", cycler.Next, Color.FromHex("#FFB703"), 56);
        var rt = (RectTransform)button.Transform;
        rt.SetFixed(new Vector2(0.5f, 0f), new Vector2(560, 160), new Vector2(0, 180));
        ((Image)button.TargetGraphic!).CornerRadius = 80;
        var label = button.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        label.Bold = true;
        // The key is kept on the label by LocalizedText, and the text is also set directly so that
        // it is there at once.
        label.SceneObject.AddComponent<LocalizedText>().Key = "spawn.change";
        label.Content = e.Strings.Get("spawn.change");
        return new SpawnableDemoParts(session, manager, floor, blocks, toys, cycler);
    }

    private static Material Paint(string name, Color c) => new(name) { Color = c };

    private static SceneObject Block(SceneContext ctx, string name, Color colour, Vector3 at)
    {
        var o = ctx.Create(name);
        o.Tag = ModuleTags.Spawnable;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box();
        r.Material = Paint(name, colour);
        o.AddComponent<BoxCollider>();
        // A height of 0.06 is half the 0.12 scale, so the block rests on the floor.
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(0.12f);
        return o;
    }

    /// <summary>
    /// Adds one box to a template, placed and scaled relative to its root. It gets a renderer but
    /// no collider, unlike the blocks.
    /// </summary>
    private static void Part(GameEngine e, SceneObject root, string name, Material m, Vector3 at, Vector3 size)
    {
        var p = e.CreateTemplate(name, root.Transform);
        var r = p.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box();
        r.Material = m;
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = size;
    }

    // Three toys of about the same size standing on their base, each tagged "Player" so the next swap finds it.
    private static SceneObject Toy(GameEngine e, string name, Color colour, int kind)
    {
        var root = e.CreateTemplate(name);
        root.Tag = ModuleTags.Player;
        var body = Paint(name, colour);
        var dark = Paint(name + " Trim", Color.FromHex("#1D3557"));
        // Heights are centres, so a part's bottom is its Y minus half its height: the robot's
        // body, 0.14 tall at 0.07, starts at 0. Keep the lowest part there, since the root is
        // placed at floor level.
        switch (kind)
        {
            case 0:
                Part(e, root, "Body", body, new Vector3(0, 0.07f, 0), new Vector3(0.1f, 0.14f, 0.07f));
                Part(e, root, "Head", body, new Vector3(0, 0.18f, 0), new Vector3(0.08f, 0.07f, 0.07f));
                // The head's front is at z = 0.035 and the eyes reach 0.0385, so they stand out
                // instead of being buried in it.
                Part(e, root, "Eyes", dark, new Vector3(0, 0.19f, 0.036f), new Vector3(0.05f, 0.015f, 0.005f));
                break;
            case 1:
                Part(e, root, "Tower", body, new Vector3(0, 0.1f, 0), new Vector3(0.08f, 0.2f, 0.08f));
                Part(e, root, "Roof", dark, new Vector3(0, 0.215f, 0), new Vector3(0.1f, 0.03f, 0.1f));
                break;
            default:
                Part(e, root, "Car", body, new Vector3(0, 0.04f, 0), new Vector3(0.1f, 0.045f, 0.2f));
                Part(e, root, "Cabin", body, new Vector3(0, 0.08f, -0.02f), new Vector3(0.08f, 0.04f, 0.1f));
                // Wheels span 0 to 0.04 in height and carry the car, whose body starts at 0.0175.
                // Their inner sides reach 5 mm into the body, leaving no gap.
                foreach (var (x, z) in new[] { (-0.055f, 0.06f), (0.055f, 0.06f), (-0.055f, -0.06f), (0.055f, -0.06f) })
                    Part(e, root, "Wheel", dark, new Vector3(x, 0.02f, z), new Vector3(0.02f, 0.04f, 0.04f));
                break;
        }
        return root;
    }

    private static SceneObject Tree(GameEngine e)
    {
        var root = e.CreateTemplate("Tree");
        Part(e, root, "Trunk", Paint("Trunk", Color.FromHex("#8D5524")), new Vector3(0, 0.08f, 0), new Vector3(0.04f, 0.16f, 0.04f));
        // The crown starts at 0.15, slightly below the trunk's top at 0.16, so the two overlap.
        Part(e, root, "Crown", Paint("Leaves", Color.FromHex("#52B788")), new Vector3(0, 0.22f, 0), new Vector3(0.16f, 0.14f, 0.16f));
        return root;
    }
}

/// <summary>The spawning demo's objects.</summary>
public sealed record SpawnableDemoParts(SessionArParts Session, SpawnableManager Manager, SceneObject Floor, SceneObject[] Blocks, SceneObject[] Toys, ToyChanger Changer);

/// <summary>The swap button's action: the toy tagged "Player" becomes the next toy of the list.</summary>
public sealed class ToyChanger : Behaviour
{
    public SpawnableManager? manager;
    public SceneObject[] toys = [];
    /// <summary>
    /// Index of the toy the next press brings in, not of the one now showing.
    /// </summary>
    public int next = 1;

    public void Next()
    {
        // An empty list must stop here, because the remainder by its length would divide by zero.
        if (manager is null || toys.Length == 0) return;
        // The remainder keeps the index in range even if a shorter list has been assigned since
        // the last press.
        manager.ChangePrefabRuntime(toys[next % toys.Length]);
        // With three toys the presses bring in 1, 2, 0, then 1 again.
        next = (next + 1) % toys.Length;
    }
}
