using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Animation;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.Animation;

/// <summary>
/// "SpinningCube": a toy cube with a colour on each face, spun at the speed the host sends to
/// <c>Cube.SetRotationSpeed</c> ("2" is 240° a second about each of its axes; it rests until told). Touching it (or
/// anything with a collider) sends the host "The cube feels touched.". Opened from the host's console with
/// <c>SceneChanger.Changescene SpinningCube</c>.
/// </summary>
public static class SpinningCubeScene
{
    public const string SceneName = "SpinningCube";

    /// <summary>The object the host addresses.</summary>
    public const string CubeName = "Cube";

    public static readonly Color Sky = Color.FromHex("#E8F1FF");

    public static readonly Color[] FaceColours =
    [
        Color.FromHex("#FF595E"), Color.FromHex("#FFCA3A"), Color.FromHex("#8AC926"),
        Color.FromHex("#1982C4"), Color.FromHex("#6A4C93"), Color.FromHex("#FF924C"),
    ];

    public static void Register(SceneCatalog catalog) => catalog.Register(SceneName, Build);

    private static void Build(SceneContext ctx)
    {
        Strings.AppStrings.Install(ctx.Engine);
        var cam = ctx.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.FieldOfView = 40f;
        cam.Transform.Position = new Vector3(0, 1.6f, -6.5f);
        cam.Transform.LookAt(Vector3.Zero);

        var light = ctx.Create("Directional Light");
        light.Transform.LocalRotation = Engine.Mathematics.MathUtil.Euler(50f, -30f, 0f);

        var cube = ctx.Create(CubeName);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = ColouredBox();
        var materials = new List<Material?>();
        for (int i = 0; i < FaceColours.Length; i++) materials.Add(new Material($"Face{i}") { Color = FaceColours[i] });
        renderer.Materials = materials;
        cube.AddComponent<BoxCollider>();
        cube.Transform.LocalRotation = Engine.Mathematics.MathUtil.Euler(20f, 35f, 0f);
        cube.AddComponent<Rotate>();

        var canvas = UIFactory.Canvas(ctx, "SpinningCubeCanvas");
        var hint = UIFactory.LocalizedLabel(canvas.Transform, "TouchHint", "anim.cube.touch", 64, EntryScenes.Ink);
        hint.Bold = true;
        hint.RaycastTarget = false;
        hint.RectTransform.SetFixed(new Vector2(0.5f, 0f), new Vector2(1000, 140), new Vector2(0, 260));
    }

    // One face, one material: the box's six faces are four vertices and two triangles each, in order.
    private static Mesh ColouredBox()
    {
        var mesh = Primitives.Box();
        var all = mesh.Triangles;
        mesh.SetSubMeshCount(6);
        for (int f = 0; f < 6; f++) mesh.SetTriangles(all[(f * 6)..(f * 6 + 6)], f);
        return mesh;
    }
}
