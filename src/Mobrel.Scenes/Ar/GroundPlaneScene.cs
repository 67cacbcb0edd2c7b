using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;
using Mobrel.Module.Placement.Ground;
using Mobrel.Scenes.Animation;
using Mobrel.Scenes.Entry;
using Mobrel.Scenes.VrMode;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// "3-GroundPlane": the downloaded model put on the floor with the marker AR SDK, for phones without the AR
/// services. The host sends "key_language" to <c>ProductPlacement.SpawnModel</c>; the content controller fetches the
/// model into the placement anchor; the model previews see-through at the floor point under the screen centre; a
/// tap anchors it; then one finger slides it over the floor and two fingers turn it or pinch it.
/// </summary>
/// <remarks>
/// Wired as a scene editor would. Creation order is update order: the SDK first (it raises its events in its
/// update), then the placement, the gestures, the guidance and the screen. The bottom of the screen, below
/// <see cref="GroundPlaneHud.ReservedBottom"/>, holds the animation controls (Next, Start over and the step
/// counter), shown while the model is placed.
/// </remarks>
public static class GroundPlaneScene
{
    public const string ContentObjectName = HostObjects.ContentController;
    public const string PlaceholderName = "Model";
    public const string ShadowName = "Chair Shadow";
    public const string TranslationIndicatorName = "Translation Indicator";
    public const string RotationIndicatorName = "Rotation Indicator";
    public const string TouchHandlerName = "TouchHandler";
    public const string GuidanceName = "Ground Plane Guidance";

    /// <summary>
    /// Size factor of the model: the sample models are a hand's width across, and at twice that a child sees them
    /// well on the floor from standing height, with room left to pinch them bigger.
    /// </summary>
    public const float ProductSize = 1.5f;

    /// <summary>Floor marks lie above the room's rug (5 mm thick), or the rug would hide them.</summary>
    public const float RugTop = 0.005f;

    public static GroundPlaneParts Build(SceneContext ctx)
    {
        Strings.AppStrings.Install(ctx.Engine);
        var marker = MarkerArScene.Build(ctx, HostObjects.ProductPlacement);

        // The content goes under the anchor stage, so a placed model "at local zero" sits at the anchor.
        var contentObject = ctx.Create(ContentObjectName, marker.Anchor.Transform);
        var controller = contentObject.AddComponent<ContentController>();
        var placeholder = ctx.Create(PlaceholderName, contentObject.Transform);
        var api = ctx.Create("API").AddComponent<API>();

        var placement = marker.Finder.SceneObject.AddComponent<ProductPlacement>();
        Sound.CueWhen.On(marker.Finder.SceneObject, Sound.SoundCue.FloorFound, () => placement.GroundPlaneHitReceived && !placement.IsPlaced);
        Sound.CueWhen.On(marker.Finder.SceneObject, Sound.SoundCue.Placed, () => placement.IsPlaced);
        var touch = ctx.Create(TouchHandlerName).AddComponent<TouchHandler>();

        var shadow = FloorMark(ctx, marker.Anchor.Transform, ShadowName, placement, GroundPlaneVisuals.ShadowDisc(), null, 1.15f, RugTop + 0.002f);
        var move = FloorMark(ctx, marker.Anchor.Transform, TranslationIndicatorName, placement, GroundPlaneVisuals.FlatSquare("Move Ring"),
            GroundPlaneVisuals.FloorMark("Move Ring", GroundPlaneVisuals.MoveRing(), GroundPlaneVisuals.MoveColour), 1.35f, RugTop + 0.005f);
        var turn = FloorMark(ctx, marker.Anchor.Transform, RotationIndicatorName, placement, GroundPlaneVisuals.FlatSquare("Turn Ring"),
            GroundPlaneVisuals.FloorMark("Turn Ring", GroundPlaneVisuals.TurnRing(), GroundPlaneVisuals.TurnColour), 1.35f, RugTop + 0.007f);
        // Nothing to shade until a model is there; the placement shows the shadow with the model.
        var shadowRenderer = shadow.GetComponent<MeshRenderer>()!;
        shadowRenderer.Material = ctx.Engine.Resources.Load<Material>(ProductPlacement.RESOURCES_CHAIR_SHADOW_TRANSPARENT);
        shadowRenderer.Enabled = false;
        move.SetActive(false);
        turn.SetActive(false);

        var fit = marker.Finder.SceneObject.AddComponent<IndicatorFit>();
        fit.placement = placement;
        fit.finder = marker.Finder;

        var guidance = ctx.Create(GuidanceName);
        var poseManager = guidance.AddComponent<DevicePoseManager>();
        guidance.AddComponent<DevicePoseUI>();
        var ui = guidance.AddComponent<GroundPlaneUI>();

        var hud = GroundPlaneHud.Build(ctx, controller, placement);
        // The model's numbered steps, in the strip the HUD keeps free at the bottom, once the model stands: before,
        // a tap anywhere is the tap that anchors it.
        var steps = AnimationControls.BuildParts(ctx, hud.Canvas.Transform, controller);
        var showSteps = steps.Player.SceneObject.AddComponent<ShowWhilePlaced>();
        showSteps.placement = placement;
        showSteps.target = steps.Root.SceneObject;

        placement.contentControllerScript = controller;
        placement.Model = placeholder;
        placement.TouchhandlerScript = touch;
        placement.ChairShadow = shadow;
        placement.TranslationIndicator = move;
        placement.RotationIndicator = turn;
        placement.ProductSize = ProductSize;

        touch.AugmentationObject = placeholder.Transform;
        touch.EnablePinchScaling = true;

        controller.api = api;
        controller.productPlacement = placement;
        controller.anchorPlacement = contentObject;
        controller.spinnerLoading = hud.Spinner;
        // The ring fills with the download when the store says how large the bundle is.
        hud.Spinner.GetComponent<LoadingDots>()!.progress = controller.Progress;
        controller.failureMessage = hud.FailureCard;
        controller.scanAnimationObj = hud.ScanHint;
        controller.pannelBG = hud.ScanPanel;
        var scanGoes = hud.Canvas.SceneObject.AddComponent<HideWhenFloorFound>();
        scanGoes.placement = placement;
        scanGoes.scanHint = hud.ScanHint;
        scanGoes.scanPanel = hud.ScanPanel;

        ui.Instructions = hud.Instructions;
        ui.InstructionCard = hud.Instructions.Transform.Parent!.SceneObject;
        ui.ScreenReticle = hud.Reticle;

        poseManager.AnchorBehaviour = marker.Anchor;
        poseManager.UnsupportedDeviceBox = hud.MessageBox;

        // The SDK's events, as the scene editor links them.
        marker.Finder.AutomaticHitTest += placement.OnAutomaticHitTest;
        marker.Positioning.ContentPlaced += _ =>
        {
            placement.OnContentPlaced();
            // Two-finger turning and pinching belong to a placed model (the hint promises them).
            touch.EnableRotation();
        };
        placement.ReturnedToPreview += touch.DisableRotation;
        marker.Anchor.Found += ui.OnAnchorFound;
        marker.Anchor.Lost += ui.OnAnchorLost;
        // After a reset of the device pose the anchor is gone: the child places the model again.
        poseManager.DevicePoseReset += placement.Reset;
        hud.PlaceAgain.OnClick.AddListener(placement.Reset);
        hud.See3D.OnClick.AddListener(placement.ShowIn3D);
        hud.MessageBoxSee3D.OnClick.AddListener(placement.ShowIn3D);
        var offer = hud.Canvas.SceneObject.AddComponent<ShowWhenCannotAnchor>();
        offer.poseManager = poseManager;
        offer.target = hud.See3D.SceneObject;

        return new GroundPlaneParts(marker, controller, placement, touch, poseManager, ui, hud);
    }

    private static SceneObject FloorMark(SceneContext ctx, Transform parent, string name, ProductPlacement placement, Mesh mesh,
        Material? material, float margin, float lift)
    {
        var o = ctx.Create(name, parent);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        if (material is not null) renderer.Material = material;
        // Drawn after the floor indicator and the model's see-through preview of the same height.
        renderer.SortingOrder = 1;
        var follower = o.AddComponent<FloorFollower>();
        follower.placement = placement;
        follower.Margin = margin;
        follower.Lift = lift;
        return o;
    }
}

/// <summary>The parts of a ground-plane scene, for tests and for controls added beside it.</summary>
public sealed record GroundPlaneParts(
    MarkerArParts Marker,
    ContentController Controller,
    ProductPlacement Placement,
    TouchHandler Touch,
    DevicePoseManager PoseManager,
    GroundPlaneUI Guidance,
    GroundPlaneHudParts Hud);
