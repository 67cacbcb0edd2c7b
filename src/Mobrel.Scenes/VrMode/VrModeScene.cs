using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;
using Mobrel.Scenes.Animation;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.VrMode;

/// <summary>
/// "VrMode": a downloaded model shown without AR on a round stage under a soft sky. The host sends the key and the
/// language to the content controller; a ring of dots spins while the bundle loads, the model appears at once, and
/// the child turns it with a finger (or the mouse) and zooms with a pinch or the wheel. An animated model's steps
/// are played with the Next and Start over buttons at the bottom.
/// </summary>
public static class VrModeScene
{
    public static readonly Color Sky = Color.FromHex("#CDEBFF");
    public static readonly Color StageTop = Color.FromHex("#B7E4A8");
    public static readonly Color StageSide = Color.FromHex("#A8DDA0");

    public static void Register(SceneCatalog catalog) => catalog.Register(SceneNames.VrMode, Build);

    private static void Build(SceneContext ctx)
    {
        Strings.AppStrings.Install(ctx.Engine);
        var content = ctx.Create(HostObjects.ContentController);
        var controller = content.AddComponent<ContentController>();
        controller.showsModelOnArrival = true;
        var api = ctx.Create("API").AddComponent<API>();

        var stage = ctx.Create("Stage");
        var stageRenderer = stage.AddComponent<MeshRenderer>();
        stageRenderer.Mesh = StageMesh.Build();
        stageRenderer.Materials = [new Material("StageTop") { Color = StageTop }, new Material("StageSide") { Color = StageSide }];
        stage.Transform.LocalScale = new Vector3(0.35f, 1f, 0.35f);

        var light = ctx.Create("Directional Light");
        light.Transform.LocalRotation = Engine.Mathematics.MathUtil.Euler(50f, -30f, 0f);

        var cam = ctx.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.FieldOfView = 45f;
        camera.NearClip = 0.02f;
        camera.FarClip = 100f;
        // Sent here from the ground-plane scene of a phone that cannot anchor: the same item, in 3D.
        content.AddComponent<ShowFetchedItem>().controller = controller;
        var orbit = cam.AddComponent<OrbitCamera>();
        orbit.contentRoot = content.Transform;
        orbit.stage = stage.Transform;

        var canvas = UIFactory.Canvas(ctx, "VrModeCanvas");
        canvas.Expand = true;
        var spinner = BuildSpinner(canvas);
        var failure = BuildFailureCard(canvas, controller);
        // Never shown in "VrMode" (the scanning hint belongs to the AR scenes), but every content scene links them.
        var scan = UIFactory.LocalizedLabel(canvas.Transform, "ScanHint", "vr.scanHint", 54, EntryScenes.Ink);
        scan.SceneObject.SetActive(false);
        var panel = UIFactory.Panel(canvas.Transform, "ScanPanel", new Vector2(0, 0.8f), new Vector2(1, 1), new Color(1, 1, 1, 0.7f));
        panel.RaycastTarget = false;
        panel.SceneObject.SetActive(false);

        controller.api = api;
        controller.spinnerLoading = spinner;
        // The ring fills with the download when the store says how large the bundle is.
        spinner.GetComponent<LoadingDots>()!.progress = controller.Progress;
        controller.failureMessage = failure;
        controller.scanAnimationObj = scan.SceneObject;
        controller.pannelBG = panel.SceneObject;
        controller.anchorPlacement = content;
        // The model's numbered steps, along the bottom edge.
        AnimationControls.Build(ctx, canvas.Transform, controller);
    }

    private static SceneObject BuildSpinner(Canvas canvas)
    {
        var root = UIFactory.Element(canvas.Transform, "Spinner", LoadingDots.HolderSize);
        LoadingDots.Ring(root, Color.FromHex("#5E60CE"), LoadingDots.Lift);
        var label = UIFactory.LocalizedLabel(root, "SpinnerLabel", "common.loading", 56, EntryScenes.Ink);
        label.BestFit = true;
        label.Bold = true;
        label.RectTransform.SetFixed(new Vector2(0.5f, 0f), new Vector2(600, 90), new Vector2(0, 20));
        // The ring comes down to size on a wide screen; its line keeps the size it has on a phone, or it is too small
        // to read.
        ResponsiveRect.On(label.RectTransform, RectPlacement.At(new Vector2(0.5f, 0f), new Vector2(0.5f), new Vector2(600, 90), new Vector2(0, 50), 1f / LoadingDots.LandscapeScale));
        return root.SceneObject;
    }

    private static SceneObject BuildFailureCard(Canvas canvas, ContentController controller)
    {
        // A card of fixed size in the middle, so it keeps its shape on a wide screen too.
        var card = UIFactory.Panel(canvas.Transform, "LoadFailed", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Color.White, 48f);
        card.RectTransform.SizeDelta = new Vector2(864, 540);
        var title = UIFactory.LocalizedLabel(card.Transform, "Title", "vr.oops", 96, EntryScenes.Ink);
        title.Bold = true;
        title.BestFit = true;
        Place(title.RectTransform, 0.66f, 0.95f);
        var body = UIFactory.LocalizedLabel(card.Transform, "Body", "vr.couldNotGet", 54, EntryScenes.Ink);
        body.BestFit = true;
        Place(body.RectTransform, 0.4f, 0.66f);
        var retry = UIFactory.Button(card.Transform, "TryAgain", "", controller.RetryLastLoad, Color.FromHex("#FFB703"), 56);
        retry.GetComponent<RectTransform>()!.SetFixed(new Vector2(0.5f, 0.2f), new Vector2(480, 140), Vector2.Zero);
        var retryLabel = retry.SceneObject.GetComponentInChildren<Text>()!;
        LocalizedText.Bind(retryLabel, "common.tryAgain");
        retryLabel.RectTransform.SizeDelta = new Vector2(-40, -16);
        retryLabel.BestFit = true;
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    private static void Place(RectTransform rt, float bottom, float top)
    {
        rt.AnchorMin = new Vector2(0.04f, bottom);
        rt.AnchorMax = new Vector2(0.96f, top);
        rt.SizeDelta = Vector2.Zero;
    }
}
