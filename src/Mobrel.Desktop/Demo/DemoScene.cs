/*
 * Registers a scene builder under a fixed name and fills the scene with lit shapes, a picture and
 * a small interface. Register only hands Build to the engine's scene catalogue. Build then places
 * the camera and the objects, mostly through Shape, and ends with BuildUI. Motion and interaction
 * come from components attached on the way: Spinner turns the cube and DraggablePanel moves the
 * panel. Heights are chosen so that the solids stand on the plane y = 0, so a change of scale
 * needs a matching change of position.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Demo;

/// <summary>
/// The window's demo until the host shell opens the catalogue: lit shapes on a floor (one with two material slots),
/// a picture on a quad, a see-through pane, a button that counts its taps in a label, and a panel to drag about.
/// </summary>
public static class DemoScene
{
    public const string Name = "WindowDemo";

    public static void Register(GameEngine engine) => engine.Scenes.Catalog.Register(Name, Build);

    private static void Build(SceneContext ctx)
    {
        var camera = ctx.Create("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(0, 2.2f, -5.5f);
        // Must follow the position, since the direction is taken from it: 1.5 down over 5.5
        // forward, a tilt of about 15 degrees.
        camera.Transform.LookAt(new Vector3(0, 0.7f, 0));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = new Color(0.55f, 0.75f, 0.95f);

        // Centred at -0.05 with a thickness of 0.1, the floor has its top at y = 0. The ball's
        // centre height of 0.45 is likewise half its scaled diameter of 0.9.
        Shape(ctx, "Floor", Primitives.Box(), new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 14), new Color(0.55f, 0.7f, 0.45f));
        var cube = Shape(ctx, "Red Cube", Primitives.Box(), new Vector3(-1.3f, 0.5f, 0), Vector3.One, new Color(0.9f, 0.2f, 0.2f));
        cube.Transform.LocalEulerAngles = new Vector3(0, 30, 0);
        cube.AddComponent<Spinner>().DegreesPerSecond = 25f;
        Shape(ctx, "Ball", DemoMeshes.Sphere(), new Vector3(0.2f, 0.45f, -0.6f), new Vector3(0.9f), new Color(0.25f, 0.5f, 0.95f));

        var drum = Shape(ctx, "Drum", DemoMeshes.Cylinder(), new Vector3(1.5f, 0.6f, 0.3f), new Vector3(0.9f, 1.2f, 0.9f), new Color(0.98f, 0.78f, 0.2f));
        // Two material slots: the side keeps its yellow, the caps get their own colour.
        var drumRenderer = drum.GetComponent<MeshRenderer>()!;
        // The array order must match the sub-mesh numbers set in DemoMeshes.Cylinder: 0 for the
        // side, 1 for the caps.
        drumRenderer.Materials = new[] { drumRenderer.Material, new Material("DrumCaps") { Color = new Color(0.85f, 0.35f, 0.65f) } };

        var picture = ctx.Create("Picture");
        picture.Transform.Position = new Vector3(0, 1.6f, 2f);
        picture.Transform.LocalScale = new Vector3(2.4f, 1.6f, 1);
        // The quad faces +Z; turn it to face the camera, which looks along +Z.
        picture.Transform.LocalRotation = MathUtil.Euler(new Vector3(0, 180, 0));
        picture.AddComponent<MeshRenderer>().Mesh = Primitives.Quad();
        // Unlit keeps the picture's own colours whatever the scene's light. The texture is square
        // but the quad is 2.4 by 1.6, so the sun appears as a wide oval.
        picture.GetComponent<MeshRenderer>()!.Material = new Material("Picture") { MainTexture = DemoMeshes.Picture(), Unlit = true };

        var pane = Shape(ctx, "Glass", Primitives.Box(), new Vector3(0.9f, 0.55f, -1.6f), new Vector3(0.9f, 1.1f, 0.05f), new Color(0.6f, 0.95f, 1f, 0.35f));
        // Shape puts the alpha of 0.35 into the colour but leaves this flag alone, so it is set
        // here.
        pane.GetComponent<MeshRenderer>()!.Material!.Transparent = true;

        BuildUI(ctx);
    }

    /// <summary>
    /// Gives each object its own material, so a later change, such as the pane's transparency,
    /// leaves the others untouched. The object is returned for such adjustments.
    /// </summary>
    private static SceneObject Shape(SceneContext ctx, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var o = ctx.Create(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name) { Color = color };
        return o;
    }

    private static void BuildUI(SceneContext ctx)
    {
        var canvas = UIFactory.Canvas(ctx);
        var root = canvas.Transform;

        var title = UIFactory.Label(root, "Title", "Mobrel • démo", 72f, Color.White);
        // The anchors span the whole top edge, so a width of 0 in SizeDelta means full width, and
        // the pivot at the top makes -40 the gap above the title.
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.SizeDelta = new Vector2(0, 140);
        title.RectTransform.AnchoredPosition = new Vector2(0, -40);
        title.Bold = true;

        var counter = UIFactory.Label(root, "Counter", "Tap the button", 52f, Color.White);
        counter.RectTransform.SetFixed(new Vector2(0.5f, 0), new Vector2(900, 90), new Vector2(0, 330));

        // Captured by the button's callback, so the count lives as long as the button and starts
        // at 0 for each build. The label is created before the button because the callback writes
        // to it.
        int taps = 0;
        var button = UIFactory.Button(root, "TapButton", "Tap me", () =>
        {
            taps++;
            counter.Content = taps == 1 ? "Tapped once" : $"Tapped {taps} times";
        });
        button.GetComponent<RectTransform>()!.SetFixed(new Vector2(0.5f, 0), new Vector2(440, 150), new Vector2(0, 180));

        var panel = UIFactory.Panel(root, "DragPanel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Color(1f, 1f, 1f, 0.85f), 28f);
        panel.RectTransform.SizeDelta = new Vector2(420, 220);
        panel.RectTransform.AnchoredPosition = new Vector2(-220, 420);
        // Moves the panel by the pointer's distance from the press point, so it does not jump to
        // the pointer when grabbed.
        panel.SceneObject.AddComponent<DraggablePanel>();
        var hint = UIFactory.Label(panel.RectTransform, "Hint", "Drag me around, then wrap this long line of text", 40f, new Color(0.2f, 0.2f, 0.3f));
        // As a child of the panel the hint moves with it. The margins leave 372 by 188 of the
        // panel's 420 by 220, which makes the long text wrap.
        hint.RectTransform.Stretch(24, 16, 24, 16);
    }
}
