using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Content;
using Mobrel.Module.Placement.Ground;
using Mobrel.Scenes.Entry;
using Mobrel.Scenes.VrMode;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// The screen of "3-GroundPlane": the reticle at the centre, the instruction card above the bottom strip, the
/// "Place again" control (only while the model is placed), the loading dots, the failure card, the scanning hint (a
/// phone swaying slowly) and the message box for a phone that cannot anchor content. The bottom strip is left for
/// the animation controls.
/// </summary>
public static class GroundPlaneHud
{
    public const string CanvasName = "GroundPlaneCanvas";

    /// <summary>Canvas units at the bottom of the screen kept free for the animation controls.</summary>
    public const float ReservedBottom = 300f;

    /// <summary>Size of the reticle at the screen centre (canvas units).</summary>
    public const float ReticleSize = 190f;

    /// <summary>
    /// The message box canvas takes this value plus 20, so 30, and stays above this one if the
    /// number changes.
    /// </summary>
    public const int SortingOrder = 10;

    /// <summary>On a wide screen, how far the scanning hint's middle sits from the right edge (canvas units).</summary>
    private const float ScanHintInset = 340f;

    public static readonly Color Card = new(1f, 0.97f, 0.88f, 0.94f);
    public static readonly Color Accent = Color.FromHex("#FFB703");

    public static GroundPlaneHudParts Build(SceneContext ctx, ContentController controller, ProductPlacement placement)
    {
        var canvas = UIFactory.Canvas(ctx, CanvasName, SortingOrder);
        var root = canvas.Transform;

        var reticle = BuildReticle(root);
        var instructions = BuildInstructionCard(root);
        var placeAgain = BuildPlaceAgain(root);
        var show = canvas.SceneObject.AddComponent<ShowWhilePlaced>();
        show.placement = placement;
        show.target = placeAgain.SceneObject;
        placeAgain.SceneObject.SetActive(false);

        var (scanHint, scanPanel) = BuildScanHint(root);
        var spinner = BuildSpinner(root);
        spinner.SetActive(false);
        var failure = BuildFailureCard(root, controller);
        var (box, boxSee3D) = BuildMessageBox(ctx);
        var see3D = BuildSee3D(root);
        see3D.SceneObject.SetActive(false);
        return new GroundPlaneHudParts(canvas, reticle, instructions, placeAgain, spinner, failure, scanHint, scanPanel, box, see3D, boxSee3D);
    }

    private static CanvasGroup BuildReticle(Transform root)
    {
        var holder = UIFactory.Element(root, "Screen Reticle", new Vector2(ReticleSize, ReticleSize));
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var sprite = new Sprite(GroundPlaneVisuals.Reticle(), "Reticle");
        var image = UIFactory.Image(holder, "Ring", sprite, new Vector2(ReticleSize, ReticleSize));
        image.RaycastTarget = false;
        return group;
    }

    private static readonly string[] SpokenGuidance =
    [
        "ground.pointAtFloor", "ground.moveForTracking", "ground.tapToPlace", "ground.controlsWithPinch", "ground.controlsWithoutPinch",
        "ground.status.moveToScan", "ground.status.relocalizing", "ground.status.moveSlower", "ground.status.notEnoughFeatures",
        "ground.status.notEnoughLight", "ground.cannotAnchorHint",
    ];

    private static Text BuildInstructionCard(Transform root)
    {
        var card = UIFactory.Panel(root, "Instruction Card", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Card, 44f);
        card.RaycastTarget = false;
        card.RectTransform.Pivot = new Vector2(0.5f, 0f);
        card.RectTransform.SizeDelta = new Vector2(980, 230);
        card.RectTransform.AnchoredPosition = new Vector2(0, ReservedBottom + 20);
        // On a wide screen the band above the bottom strip runs through the middle, where the model stands: the card
        // goes to the top instead, between the corner buttons.
        ResponsiveRect.On(card.RectTransform, RectPlacement.At(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(980, 230), new Vector2(0, -24)));

        // A warm stripe down the card's left edge, as on the other AR scenes' cards.
        var stripe = UIFactory.Panel(card.Transform, "Stripe", new Vector2(0f, 0f), new Vector2(0f, 1f), Accent, 14f);
        stripe.RaycastTarget = false;
        stripe.RectTransform.Pivot = new Vector2(0f, 0.5f);
        stripe.RectTransform.SizeDelta = new Vector2(28, -56);
        stripe.RectTransform.AnchoredPosition = new Vector2(30, 0);
        // In Arabic the stripe and the lines keep to the right, where reading starts.
        ResponsiveRect.On(stripe.RectTransform, mirror: true);

        // Regular weight: the label wraps by the regular face's widths, and bold lines would run past the card.
        var label = UIFactory.Label(card.Transform, "Instructions", "", 50, EntryScenes.Ink, TextAnchor.MiddleLeft);
        label.Wrap = true;
        label.RaycastTarget = false;
        label.RectTransform.AnchorMin = new Vector2(0.1f, 0.08f);
        label.RectTransform.AnchorMax = new Vector2(0.96f, 0.92f);
        label.RectTransform.SizeDelta = Vector2.Zero;
        // The guidance writes the line itself: it is said aloud when it becomes one of the spoken lines.
        var voice = label.SceneObject.AddComponent<Sound.SpokenByText>();
        voice.label = label;
        voice.keys = SpokenGuidance;
        var speaker = Sound.SpeakerButton.Add(card.RectTransform, label, atEnd: true, speak: false);
        // In Arabic the card reads from the right: the lines align right, the speaker goes to the other end.
        ResponsiveRect.On(label.RectTransform, mirror: true);
        ResponsiveRect.On((RectTransform)speaker.Transform, mirror: true);
        AlignToReadingDirection.On(label);
        return label;
    }

    private static Button BuildPlaceAgain(Transform root)
    {
        // No click handler is given here; GroundPlaneScene adds placement.Reset to OnClick once
        // the HUD is built.
        var button = UIFactory.Button(root, "Place Again", "", null, Accent, 48);
        var rt = button.GetComponent<RectTransform>()!;
        rt.SetFixed(new Vector2(1f, 0f), new Vector2(400, 130), new Vector2(-40, ReservedBottom + 290));
        // Position is measured from the lower right corner: 40 units in from the right edge and
        // 590 up, which is 40 above the instruction card's top at 550.
        rt.Pivot = new Vector2(1f, 0f);
        // Relies on the factory making the caption the button's first child. The caption is
        // created empty and LocalizedText fills it by key; the other two buttons do the same.
        var label = button.Transform.GetChild(0).SceneObject;
        label.AddComponent<LocalizedText>().Show("ground.placeAgain");
        var text = label.GetComponent<Text>()!;
        text.Bold = true;
        text.Color = EntryScenes.Ink;
        return button;
    }

    // Where "Place again" would be, for a phone that cannot place: the same item in the 3D view. Above the
    // instruction card, which says why taps do nothing at the same time.
    private static Button BuildSee3D(Transform root)
    {
        var button = UIFactory.Button(root, "See In 3D", "", null, Accent, 48);
        var rt = button.GetComponent<RectTransform>()!;
        rt.SetFixed(new Vector2(0.5f, 0f), new Vector2(520, 140), new Vector2(0, ReservedBottom + 340));
        var label = button.Transform.GetChild(0).SceneObject;
        label.AddComponent<LocalizedText>().Show("ground.see3d");
        var text = label.GetComponent<Text>()!;
        text.Bold = true;
        text.Color = EntryScenes.Ink;
        return button;
    }

    // A phone outline sweeping from side to side over a soft backdrop, shown for a few seconds after the model
    // arrives: move the phone slowly to find the floor.
    private static (SceneObject Hint, SceneObject Panel) BuildScanHint(Transform root)
    {
        var panel = UIFactory.Panel(root, "Scan Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Color(1f, 1f, 1f, 0.35f), 60f);
        panel.RaycastTarget = false;
        panel.RectTransform.SizeDelta = new Vector2(560, 320);
        panel.RectTransform.AnchoredPosition = new Vector2(0, 300);
        // On a wide screen the instruction card takes the top: the hint goes to the right, where "Place again" comes
        // only once the floor is found and the hint gone.
        ResponsiveRect.On(panel.RectTransform, RectPlacement.At(new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(560, 320), new Vector2(-ScanHintInset, 0)));
        panel.SceneObject.SetActive(false);

        var hint = UIFactory.Element(root, "Scan Hint", new Vector2(130, 230));
        hint.AnchoredPosition = new Vector2(0, 300);
        ResponsiveRect.On(hint, RectPlacement.At(new Vector2(1f, 0.5f), new Vector2(0.5f), new Vector2(130, 230), new Vector2(-ScanHintInset, 0)));
        var body = hint.SceneObject.AddComponent<Image>();
        body.Color = EntryScenes.Ink;
        body.CornerRadius = 30f;
        body.RaycastTarget = false;
        var screen = UIFactory.Panel(hint, "Screen", Vector2.Zero, Vector2.One, new Color(0.8f, 0.93f, 1f), 18f);
        screen.RaycastTarget = false;
        screen.RectTransform.SizeDelta = new Vector2(-26, -50);
        hint.SceneObject.AddComponent<SwayHint>();
        hint.SceneObject.SetActive(false);
        return (hint.SceneObject, panel.SceneObject);
    }

    private static SceneObject BuildSpinner(Transform root)
    {
        var holder = UIFactory.Element(root, "Spinner", LoadingDots.HolderSize);
        // Between the status line at the top and the reticle in the middle, whatever the screen's shape.
        LoadingDots.Ring(holder, Color.White, LoadingDots.Lift, LoadingDots.CameraBackdrop, placedByScene: true);
        holder.SceneObject.AddComponent<RingPlacement>();
        // On a card of its own, dark on light: the floor's marker under it is white and the camera picture bright.
        var plate = UIFactory.Panel(holder, "LabelPlate", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), SurfaceHint.Card, 40f);
        plate.RaycastTarget = false;
        plate.RectTransform.SetFixed(new Vector2(0.5f, 0f), new Vector2(520, RingPlacement.PlateHeight), new Vector2(0, RingPlacement.PlateLift));
        var label = UIFactory.LocalizedLabel(plate.Transform, "SpinnerLabel", "common.loading", 56, EntryScenes.Ink);
        label.Bold = true;
        label.RaycastTarget = false;
        label.RectTransform.Stretch();
        return holder.SceneObject;
    }

    private static SceneObject BuildFailureCard(Transform root, ContentController controller)
    {
        var card = UIFactory.Panel(root, "LoadFailed", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Color.White, 48f);
        // A fixed size, not a share of the screen: on a wide screen a share of its height is too short for the title,
        // the line and the button, which then lie over each other.
        card.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(880, 500), new Vector2(0, 60));
        var title = UIFactory.LocalizedLabel(card.Transform, "Title", "ground.loadFailedTitle", 90, EntryScenes.Ink);
        title.Bold = true;
        Place(title.RectTransform, 0.62f, 0.95f);
        var body = UIFactory.LocalizedLabel(card.Transform, "Body", "ground.loadFailedBody", 50, EntryScenes.Ink);
        body.Wrap = true;
        Place(body.RectTransform, 0.38f, 0.62f);
        var retry = UIFactory.Button(card.Transform, "TryAgain", "", controller.RetryLastLoad, Accent, 54);
        retry.GetComponent<RectTransform>()!.SetFixed(new Vector2(0.5f, 0.18f), new Vector2(460, 140), Vector2.Zero);
        retry.Transform.GetChild(0).SceneObject.AddComponent<LocalizedText>().Show("common.tryAgain");
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    private static (MessageBox Box, Button See3D) BuildMessageBox(SceneContext ctx)
    {
        // Over everything of the scene, and catching every touch so nothing is placed behind it.
        var canvas = UIFactory.Canvas(ctx, "MessageBoxCanvas", SortingOrder + 20);
        var backdrop = UIFactory.Panel(canvas.Transform, "Message Box", Vector2.Zero, Vector2.One, new Color(0.05f, 0.05f, 0.12f, 0.55f));
        var card = UIFactory.Panel(backdrop.Transform, "Card", new Vector2(0.07f, 0.33f), new Vector2(0.93f, 0.7f), Color.White, 48f);
        var title = UIFactory.LocalizedLabel(card.Transform, "Title", DevicePoseManager.CANNOT_ANCHOR_TITLE, 66, EntryScenes.Ink);
        title.Bold = true;
        Place(title.RectTransform, 0.76f, 0.95f);
        var body = UIFactory.LocalizedLabel(card.Transform, "Body", DevicePoseManager.CANNOT_ANCHOR_BODY, 50, EntryScenes.Ink);
        Sound.SpokenText.On(body);
        body.Wrap = true;
        Place(body.RectTransform, 0.45f, 0.76f);
        var box = canvas.SceneObject.AddComponent<MessageBox>();
        box.Root = backdrop.SceneObject;
        box.Title = title;
        box.Body = body;
        // The way on comes first and biggest; OK only closes the card.
        var see3D = UIFactory.Button(card.Transform, "See In 3D", "", null, Accent, 52);
        see3D.GetComponent<RectTransform>()!.SetFixed(new Vector2(0.5f, 0.31f), new Vector2(560, 130), Vector2.Zero);
        see3D.Transform.GetChild(0).SceneObject.AddComponent<LocalizedText>().Show("ground.see3d");
        var ok = UIFactory.Button(card.Transform, "OK", "", box.Close, new Color(0.9f, 0.92f, 0.96f), 48);
        ok.GetComponent<RectTransform>()!.SetFixed(new Vector2(0.5f, 0.1f), new Vector2(260, 100), Vector2.Zero);
        ok.Transform.GetChild(0).SceneObject.AddComponent<LocalizedText>().Show("ground.ok");
        backdrop.SceneObject.SetActive(false);
        return (box, see3D);
    }

    /// <summary>
    /// Fits a text into a horizontal band of its parent, given as fractions from the bottom, with
    /// 6% margins at the sides. Zero SizeDelta makes the rectangle match its anchors exactly: 0.62
    /// to 0.95 on a card 500 high runs from 310 to 475. Bands sharing a border, such as title and
    /// body at 0.62, touch without overlapping.
    /// </summary>
    private static void Place(RectTransform rt, float bottom, float top)
    {
        rt.AnchorMin = new Vector2(0.06f, bottom);
        rt.AnchorMax = new Vector2(0.94f, top);
        rt.SizeDelta = Vector2.Zero;
    }
}

/// <summary>The screen parts of "3-GroundPlane".</summary>
public sealed record GroundPlaneHudParts(
    Canvas Canvas,
    CanvasGroup Reticle,
    Text Instructions,
    Button PlaceAgain,
    SceneObject Spinner,
    SceneObject FailureCard,
    SceneObject ScanHint,
    SceneObject ScanPanel,
    MessageBox MessageBox,
    Button See3D,
    Button MessageBoxSee3D);
