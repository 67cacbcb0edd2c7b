using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;
using Mobrel.Module.Placement.Surface;
using Mobrel.Scenes.Animation;
using Mobrel.Scenes.Entry;
using Mobrel.Scenes.VrMode;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// "ARSurface": a downloaded model placed on a surface the AR session framework detects. The host sends the key
/// and the language to <see cref="ARTapToPlace"/>; the content controller on <see cref="SpawnObjectsName"/> loads the
/// model under itself (dots spin meanwhile); the model hovers over the placement indicator at the floor under the
/// screen centre and a tap puts it down. Then the three round buttons on the right turn it a quarter and zoom it,
/// and fingers drag, pinch and twist it, and an animated model's steps play with Next and Start over at the bottom.
/// </summary>
/// <remarks>
/// The bottom <see cref="BottomReserved"/> reference pixels are left free for the animation controls (next and reset
/// with the step counter), which are added to <see cref="SurfaceArParts.ControlsCanvas"/> and, like the turn and
/// zoom buttons, come once the model stands.
/// </remarks>
public static class SurfaceArScene
{
    public const string SpawnObjectsName = "spawnObjects";
    public const string ButtonsName = "ARButtonsControls";
    public const string ControlsCanvasName = "SurfaceControlsCanvas";
    public const string ShadowName = "Model Shadow";

    /// <summary>Height, in the canvas's 1080 × 1920 reference, kept free at the bottom for the animation controls.</summary>
    public const float BottomReserved = 420f;

    /// <summary>Side of the round turn and zoom buttons, reference pixels.</summary>
    public const float ButtonSize = 190f;

    public static readonly Color RotateColour = Color.FromHex("#7B2CBF");
    public static readonly Color ZoomInColour = Color.FromHex("#2A9D8F");
    public static readonly Color ZoomOutColour = Color.FromHex("#F3722C");

    public static void Register(SceneCatalog catalog) => catalog.Register(SceneNames.ARSurface, ctx => Build(ctx));

    public static SurfaceArParts Build(SceneContext ctx)
    {
        var session = SessionArScene.Build(ctx);
        var placement = SurfacePlacement.Build(ctx, session, "surface.tapToPlace");

        var spawnObjects = ctx.Create(SpawnObjectsName);
        var controller = spawnObjects.AddComponent<ContentController>();
        var api = ctx.Create("API").AddComponent<API>();

        var canvas = UIFactory.Canvas(ctx, ControlsCanvasName, SurfacePlacement.SortingOrder + 1);
        var spinner = BuildSpinner(canvas);
        spinner.SetActive(false);
        var failure = BuildFailureCard(canvas, controller);
        var (scan, scanPanel) = BuildScanHint(canvas);
        controller.api = api;
        controller.spinnerLoading = spinner;
        // The ring fills with the download when the store says how large the bundle is.
        spinner.GetComponent<LoadingDots>()!.progress = controller.Progress;
        controller.failureMessage = failure;
        controller.scanAnimationObj = scan;
        controller.pannelBG = scanPanel;
        placement.Hints.scanCard = scan;
        placement.Hints.scanPanel = scanPanel;
        placement.Hints.failureCard = failure;
        controller.anchorPlacement = spawnObjects;

        var buttons = ctx.Create(ButtonsName).AddComponent<ARButtonsControls>();
        var group = BuildButtons(canvas);

        var tap = placement.TapToPlace;
        tap.spawnObjects = spawnObjects;
        tap.contentControllerScript = controller;
        tap.arButtonContolsScript = buttons;

        var reveal = group.SceneObject.AddComponent<RevealWhenPlaced>();
        reveal.tapToPlace = tap;
        reveal.group = group;

        // The model's numbered steps, in the strip kept free at the bottom; they come with the buttons once it stands.
        var steps = AnimationControls.BuildParts(ctx, canvas.Transform, controller);
        var revealSteps = steps.Root.SceneObject.AddComponent<RevealWhenPlaced>();
        revealSteps.tapToPlace = tap;
        revealSteps.group = steps.Group;

        var shadow = ctx.Create(ShadowName);
        var shadowRenderer = shadow.AddComponent<MeshRenderer>();
        shadowRenderer.Mesh = ContactShadow.Mesh();
        shadowRenderer.Material = ContactShadow.Material();
        var follow = shadow.AddComponent<ContactShadow>();
        follow.tapToPlace = tap;
        follow.shadowRenderer = shadowRenderer;

        return new SurfaceArParts(session, placement, controller, buttons, canvas, group);
    }

    private static CanvasGroup BuildButtons(Canvas canvas)
    {
        var column = UIFactory.Element(canvas.Transform, "ModelButtons");
        column.AnchorMin = new Vector2(1f, 0f);
        column.AnchorMax = new Vector2(1f, 0f);
        column.Pivot = new Vector2(1f, 0f);
        column.SizeDelta = new Vector2(ButtonSize + 40, ButtonSize * 3 + 80);
        column.AnchoredPosition = new Vector2(-24, BottomReserved + 40);
        // A wide screen has no room for the column above the step controls: it stands a little smaller at the
        // middle of the right edge, clear of Next below it.
        ResponsiveRect.On(column, RectPlacement.At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), column.SizeDelta, new Vector2(-24, 70), 0.85f));
        var group = column.SceneObject.AddComponent<CanvasGroup>();
        Round(column, "RotateButton", ARButtonsControls.RotateTag, RotateColour, SurfaceIcons.Rotate(Color.White), 2);
        Round(column, "ZoomInButton", ARButtonsControls.ZoomInTag, ZoomInColour, SurfaceIcons.ZoomIn(Color.White), 1);
        Round(column, "ZoomOutButton", ARButtonsControls.ZoomOutTag, ZoomOutColour, SurfaceIcons.ZoomOut(Color.White), 0);
        return group;
    }

    private static void Round(RectTransform column, string name, string tag, Color colour, Sprite icon, int slot)
    {
        var button = UIFactory.Button(column, name, "", null, colour);
        button.SceneObject.Tag = tag;
        var rt = (RectTransform)button.Transform;
        rt.SetFixed(new Vector2(0.5f, 0f), new Vector2(ButtonSize, ButtonSize), new Vector2(0, ButtonSize / 2 + slot * (ButtonSize + 40)));
        ((Image)button.TargetGraphic!).CornerRadius = ButtonSize / 2;
        var image = UIFactory.Image(button.Transform, "Icon", icon, new Vector2(ButtonSize * 0.62f, ButtonSize * 0.62f));
        image.RaycastTarget = false;
        image.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(ButtonSize * 0.62f, ButtonSize * 0.62f), Vector2.Zero);
    }

    /// <summary>The loading ring with its label on a card, hidden; the colouring scene shows the same one.</summary>
    internal static SceneObject BuildSpinner(Canvas canvas)
    {
        var root = UIFactory.Element(canvas.Transform, "Spinner", LoadingDots.HolderSize);
        LoadingDots.Ring(root, Color.FromHex("#FFFFFF"), LoadingDots.Lift, LoadingDots.CameraBackdrop);
        var plate = UIFactory.Panel(root, "LabelPlate", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), SurfaceHint.Card, 40f);
        plate.RaycastTarget = false;
        plate.RectTransform.SetFixed(new Vector2(0.5f, 0f), new Vector2(520, 110), new Vector2(0, 20));
        var label = UIFactory.LocalizedLabel(plate.Transform, "SpinnerLabel", "common.loading", 54, EntryScenes.Ink);
        label.RaycastTarget = false;
        label.RectTransform.Stretch();
        return root.SceneObject;
    }

    private static SceneObject BuildFailureCard(Canvas canvas, ContentController controller)
    {
        var card = UIFactory.Panel(canvas.Transform, "LoadFailed", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Color.White, 48f);
        // A fixed size, not a share of the screen: on a wide screen a share of its height is shorter than the button;
        // a little below the middle, clear of the hint card at the top.
        card.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(880, 420), new Vector2(0, -40));
        var body = UIFactory.LocalizedLabel(card.Transform, "Body", "surface.loadFailed", 54, EntryScenes.Ink);
        body.Bold = true;
        body.RectTransform.AnchorMin = new Vector2(0.05f, 0.5f);
        body.RectTransform.AnchorMax = new Vector2(0.95f, 0.92f);
        body.RectTransform.SizeDelta = Vector2.Zero;
        var retry = UIFactory.Button(card.Transform, "TryAgain", "", controller.RetryLastLoad, Color.FromHex("#FFB703"), 56);
        var retryLabel = retry.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        retryLabel.SceneObject.AddComponent<LocalizedText>().Key = "common.tryAgain";
        retryLabel.Content = canvas.Engine.Strings.Get("common.tryAgain");
        retry.GetComponent<RectTransform>()!.SetFixed(new Vector2(0.5f, 0.24f), new Vector2(440, 140), Vector2.Zero);
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    // The scanning hint the content controller shows for a while after a model arrives: a phone swinging slowly
    // over a soft card, as if looking over the floor.
    private static (SceneObject Hint, SceneObject Panel) BuildScanHint(Canvas canvas)
    {
        var panel = UIFactory.Panel(canvas.Transform, "ScanPanel", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), SurfaceHint.Card.WithAlpha(0.8f), 60f);
        panel.RaycastTarget = false;
        panel.RectTransform.SetFixed(new Vector2(0.5f, 0f), new Vector2(420, 300), new Vector2(0, BottomReserved + 260));
        // On a wide screen the portrait place would run into the hint card at the top: the phone swings near the
        // bottom instead, where the step controls only come once the model is placed.
        var wide = RectPlacement.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(420, 300), new Vector2(0, 40));
        ResponsiveRect.On(panel.RectTransform, wide);
        panel.SceneObject.SetActive(false);
        var hint = UIFactory.Element(canvas.Transform, "ScanHint", new Vector2(420, 300));
        hint.SetFixed(new Vector2(0.5f, 0f), new Vector2(420, 300), new Vector2(0, BottomReserved + 260));
        ResponsiveRect.On(hint, wide);
        var phone = UIFactory.Image(hint, "Phone", ScanPhone.Sprite(EntryScenes.Ink), new Vector2(150, 240));
        phone.RaycastTarget = false;
        phone.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(150, 240), Vector2.Zero);
        var swing = hint.SceneObject.AddComponent<ScanPhone>();
        swing.phone = phone.RectTransform;
        hint.SceneObject.SetActive(false);
        return (hint.SceneObject, panel.SceneObject);
    }
}

/// <summary>The parts of "ARSurface" that other controls wire to.</summary>
public sealed record SurfaceArParts(SessionArParts Session, SurfacePlacementParts Placement, ContentController Controller,
    ARButtonsControls Buttons, Canvas ControlsCanvas, CanvasGroup ModelButtons)
{
    public ARTapToPlace TapToPlace => Placement.TapToPlace;
}
