using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Colouring;
using Mobrel.Scenes.Entry;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// "ARDrawing": the room through the phone with the session framework's tracked-image manager looking for the
/// colouring pages, the colouring session (<see cref="ARColorMapping"/>, addressed by the host), its image side
/// (<see cref="MobrelManager"/>), a big Play control with a brush icon that takes the child's colours onto the
/// model, the duration label, and a hint line that says what to do next.
/// </summary>
public static class DrawingArScene
{
    public const string ManagerName = "MobrelManager";
    public const string CanvasName = "ColouringCanvas";
    public const string PlayButtonName = "PlayButton";
    public const string DurationLabelName = "DurationLabel";
    public const string HintName = "Hint";
    public const string FailureCardName = "LoadFailed";
    public const string FailedKey = "colour.loadFailed";

    /// <summary>Size of the rectified page handed to the rectifier (both settings, so the hand-over is square).</summary>
    public const int PageTextureSize = 1024;

    /// <summary>Below the shell and the device's heads-up line.</summary>
    public const int SortingOrder = 10;

    /// <summary>The hint card's lower edge, above the Play control (canvas units from the bottom).</summary>
    public const float HintBottom = 300f;

    /// <summary>The hint's speaker button: canvas units across, and its gap from the card's edge.</summary>
    public const float HintSpeakerSize = 110f, HintSpeakerInset = 24f;

    public static readonly Color PlayColour = Color.FromHex("#FF6B6B");
    public static readonly Color Card = new(1f, 0.97f, 0.88f, 0.94f);

    public static void Build(SceneContext ctx)
    {
        Strings.AppStrings.Install(ctx.Engine);
        var parts = SessionArScene.Build(ctx);
        // Colouring looks for pages only: the plane grid would lie over the page on the table in the capture.
        parts.Planes.Enabled = false;

        var manager = ctx.Create(ManagerName).AddComponent<MobrelManager>();
        manager.transparentMat = new Material("PageBoxTransparent") { Transparent = true, Unlit = true, Color = new Color(1, 1, 1, 0) };

        var mapping = ctx.Create(HostObjects.ARColorMapping).AddComponent<ARColorMapping>();
        mapping.imageManager = parts.Images;
        mapping.serverURL = ctx.Engine.TryGetService<DeploymentSettings>()?.ColoringStoreUrl ?? "";
        mapping.realWidth = PageTextureSize;
        mapping.realHeight = PageTextureSize;

        var canvas = UIFactory.Canvas(ctx, CanvasName, SortingOrder);
        var hint = BuildHint(canvas, out var hintIcon, out var hintSpeaker);
        var play = BuildPlay(canvas, mapping);
        var duration = UIFactory.Label(canvas.Transform, DurationLabelName, "", 64, EntryScenes.Ink);
        duration.Bold = true;
        duration.RaycastTarget = false;
        duration.RectTransform.SetFixed(new Vector2(0.5f, 0f), new Vector2(600, 90), new Vector2(0, 330));
        mapping.timeText = duration;
        // A developer's figure: hidden from the child; the guide shows it with the heads-up line.
        duration.SceneObject.SetActive(false);
        mapping.failureMessage = BuildFailureCard(canvas, mapping);
        // While the page's model downloads, the same loading ring as the other AR scenes, filling as it arrives.
        var ring = SurfaceArScene.BuildSpinner(canvas);
        ring.SetActive(false);
        ring.GetComponent<VrMode.LoadingDots>()!.progress = mapping.Progress;
        var loading = canvas.SceneObject.AddComponent<ShowWhileLoading>();
        loading.progress = mapping.Progress;
        loading.target = ring;

        // The model takes the colours while the page is in view.
        var live = mapping.SceneObject.AddComponent<LiveColouring>();
        live.mapping = mapping;

        var guide = canvas.SceneObject.AddComponent<ColouringGuide>();
        guide.mapping = mapping;
        guide.hint = hint;
        guide.play = play;
        guide.duration = duration;
        guide.live = live;
        guide.hintIcon = hintIcon;
        guide.hintSpeaker = hintSpeaker;
    }

    private static LocalizedText BuildHint(Canvas canvas, out Image icon, out Button speaker)
    {
        // Just above Play, not at the top: held at a table, the phone sees the pages in the top half of the picture.
        var card = UIFactory.Panel(canvas.Transform, HintName, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Card, 40f);
        card.RaycastTarget = false;
        card.RectTransform.Pivot = new Vector2(0.5f, 0f);
        card.RectTransform.SizeDelta = new Vector2(960, 170);
        card.RectTransform.AnchoredPosition = new Vector2(0, HintBottom);
        var label = UIFactory.LocalizedLabel(card.Transform, "Text", ColouringGuide.FindPageKey, 52, EntryScenes.Ink);
        label.Wrap = true;
        label.RaycastTarget = false;
        label.RectTransform.Stretch(40, 16, 40, 16);
        // A picture of what to do, for a child who cannot read yet; shown only with a hint about the picture.
        icon = UIFactory.Image(card.Transform, "Icon", null, new Vector2(130, 130));
        icon.RaycastTarget = false;
        icon.SceneObject.SetActive(false);
        // Said aloud when it shows, and again by the speaker at the card's far end (the picture has the near one);
        // the guide lays the text out between the two.
        speaker = Sound.SpeakerButton.Add(card.RectTransform, label, HintSpeakerSize, HintSpeakerInset, atEnd: true);
        return label.GetComponent<LocalizedText>()!;
    }

    // Shown when the page's model could not be fetched: a kind line and "Try again", which fetches it once more.
    private static SceneObject BuildFailureCard(Canvas canvas, ARColorMapping mapping)
    {
        var card = UIFactory.Panel(canvas.Transform, FailureCardName, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Color.White, 48f);
        // A fixed size, like the hint above it: the line and the button keep their room on a wide screen too.
        card.RectTransform.SetFixed(new Vector2(0.5f, 0.5f), new Vector2(880, 380), new Vector2(0, -80));
        var body = UIFactory.LocalizedLabel(card.Transform, "Body", FailedKey, 54, EntryScenes.Ink);
        body.Bold = true;
        body.Wrap = true;
        body.RectTransform.AnchorMin = new Vector2(0.05f, 0.46f);
        body.RectTransform.AnchorMax = new Vector2(0.95f, 0.94f);
        body.RectTransform.SizeDelta = Vector2.Zero;
        var retry = UIFactory.Button(card.Transform, "TryAgain", "", mapping.RetryDownload, Color.FromHex("#FFB703"), 56);
        retry.Transform.GetChild(0).SceneObject.AddComponent<LocalizedText>().Show("common.tryAgain");
        retry.GetComponent<RectTransform>()!.SetFixed(new Vector2(0.5f, 0.22f), new Vector2(440, 140), Vector2.Zero);
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    private static Button BuildPlay(Canvas canvas, ARColorMapping mapping)
    {
        var rt = UIFactory.Element(canvas.Transform, PlayButtonName, new Vector2(680, 200));
        rt.SetFixed(new Vector2(0.5f, 0f), new Vector2(680, 200), new Vector2(0, 170));
        var back = rt.SceneObject.AddComponent<Image>();
        back.Color = PlayColour;
        back.CornerRadius = 100f;
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.OnClick.AddListener(mapping.Play);
        var icon = UIFactory.Image(rt, "Icon", new Sprite(PlayIcon.Draw(), "PlayIcon"), new Vector2(150, 150));
        icon.RaycastTarget = false;
        icon.RectTransform.SetFixed(new Vector2(0f, 0.5f), new Vector2(150, 150), new Vector2(110, 0));
        var text = UIFactory.LocalizedLabel(rt, "Label", ColouringGuide.PlayKey, 60, Color.White, TextAnchor.MiddleLeft);
        text.Bold = true;
        text.RaycastTarget = false;
        // One line, shrunk if a language needs it: "Mes couleurs !" broken in two reads as two buttons.
        text.Wrap = false;
        text.BestFit = true;
        text.RectTransform.Stretch(200, 10, 30, 10);
        // The crayon comes before the word, as the catalogue's chips put their pictures: on the right in Arabic,
        // the word to its left and aligned to it. The crayon itself is not turned round: it is a picture of
        // colouring, not an arrow saying which way to go.
        ResponsiveRect.On(icon.RectTransform, mirror: true);
        ResponsiveRect.On(text.RectTransform, mirror: true);
        AlignToReadingDirection.On(text);
        return button;
    }
}
