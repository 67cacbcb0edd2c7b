using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Colouring;
using Mobrel.Platform.Device;

namespace Mobrel.Scenes.Ar;

/// <summary>
/// Tells the child what to do in "ARDrawing": find the page while no model stands on it, then press Play, and says
/// so when the colours are on the model. The Play control waits, greyed, until a model is on the page, so a press
/// always has colours to take.
/// </summary>
public sealed class ColouringGuide : Behaviour
{
    public const string FindPageKey = "colour.findPage";
    public const string PressPlayKey = "colour.pressPlay";
    public const string PlayKey = "colour.play";
    public const string DoneKey = "colour.done";
    public const string LiveKey = "colour.live";

    /// <summary>Frames a judgement of the picture must hold before the hint follows it, so it does not flicker.</summary>
    public const int SteadyFrames = 10;

    public ARColorMapping? mapping;
    public LocalizedText? hint;
    public Button? play;

    /// <summary>The capture's duration: a figure for the host and for developers, shown only with the heads-up line (H).</summary>
    public Text? duration;

    /// <summary>The live colouring, whose judgement of the picture the hint passes on.</summary>
    public LiveColouring? live;

    /// <summary>The hint's picture, shown beside its text while the picture of the page is spoilt.</summary>
    public Image? hintIcon;

    /// <summary>The hint's speaker, at the card's end on the reading side: a tap says the hint again.</summary>
    public Button? hintSpeaker;

    private string? shown;
    private bool? interactable;
    private CaptureQuality candidate = CaptureQuality.Good;
    private int candidateFrames;
    private CaptureQuality held = CaptureQuality.Good;
    private readonly Dictionary<CaptureQuality, Sprite> icons = new();

    /// <summary>The hint for a spoilt picture of the page, or null when the picture is fine.</summary>
    public static string? HintKeyFor(CaptureQuality quality) => quality switch
    {
        CaptureQuality.PartlyOutOfView => "colour.hint.partly",
        CaptureQuality.MovingFast => "colour.hint.fast",
        CaptureQuality.TooFar => "colour.hint.far",
        CaptureQuality.TooSteep => "colour.hint.steep",
        CaptureQuality.TooDark => "colour.hint.dark",
        _ => null,
    };

    /// <summary>The judgement of the picture the hint shows now (after it held for <see cref="SteadyFrames"/>).</summary>
    public CaptureQuality ShownQuality => held;

    protected override void Start()
    {
        foreach (var q in Enum.GetValues<CaptureQuality>())
        {
            if (CaptureHintIcons.For(q, Entry.EntryScenes.Ink, DrawingArScene.PlayColour) is { } picture) icons[q] = new Sprite(picture, picture.Name);
        }
    }

    protected override void Update()
    {
        var model = mapping?.arContents;
        bool onPage = SceneObject.Alive(model) && model.ActiveInHierarchy;
        var quality = live?.Quality ?? CaptureQuality.Good;
        if (quality == candidate) candidateFrames++;
        else
        {
            candidate = quality;
            candidateFrames = 1;
        }
        if (candidateFrames >= SteadyFrames) held = candidate;
        // Coloured: the last capture's texture is on this very model and no other capture is under way.
        bool coloured = onPage && mapping!.isStart == false && SceneObject.Alive(mapping.drawObj) && mapping.drawObj.Transform.IsChildOf(model!.Transform);
        // Said also while the page is hidden for it (the tracker lets a page go when it is far, steep or dark).
        var spoilt = HintKeyFor(held);
        bool living = onPage && live is not null && live.Wears(model, mapping!.CurrentPage);
        var key = spoilt ?? (!onPage ? FindPageKey : coloured ? DoneKey : living ? LiveKey : PressPlayKey);
        if (!ReferenceEquals(shown, key))
        {
            shown = key;
            hint?.Show(key);
            ShowIcon(spoilt is null ? null : icons.GetValueOrDefault(held));
        }
        // While the page's model downloads, the loading ring says all there is to say: no hint beside it; and when
        // it could not be fetched, its card and Try again are all the child needs.
        bool waiting = mapping is { Progress.IsActive: true } || mapping?.failureMessage is { IsDestroyed: false, ActiveSelf: true };
        if (hint?.Transform.Parent?.SceneObject is { } card && card.ActiveSelf == waiting) card.SetActive(!waiting);
        if (duration is not null)
        {
            bool showDuration = Engine.TryGetService<DeviceWorld>() is { } world && world.Hud.Shown;
            if (duration.SceneObject.ActiveSelf != showDuration) duration.SceneObject.SetActive(showDuration);
        }
        // "My colours!" stays pressable whatever the hint says: the child decides.
        if (interactable != onPage && play is not null)
        {
            interactable = onPage;
            play.Interactable = onPage;
        }
    }

    private void ShowIcon(Sprite? sprite)
    {
        if (hintIcon is null || hint is null) return;
        hintIcon.Sprite = sprite;
        hintIcon.SceneObject.SetActive(sprite is not null);
        bool rtl = Engine.Strings.IsRightToLeft;
        var icon = hintIcon.RectTransform;
        icon.SetFixed(new Vector2(rtl ? 1f : 0f, 0.5f), new Vector2(130, 130), new Vector2(rtl ? -95 : 95, 0));
        float start = sprite is null ? 40 : 180;
        float end = 40;
        if (hintSpeaker is not null)
        {
            const float size = DrawingArScene.HintSpeakerSize, gap = DrawingArScene.HintSpeakerInset;
            ((RectTransform)hintSpeaker.Transform).SetFixed(new Vector2(rtl ? 0f : 1f, 0.5f), new Vector2(size, size), new Vector2((rtl ? 1 : -1) * (gap + size / 2), 0));
            end = gap * 1.5f + size;
        }
        ((RectTransform)hint.Transform).Stretch(rtl ? end : start, 16, rtl ? start : end, 16);
    }
}
