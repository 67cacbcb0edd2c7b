using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Animation;

namespace Mobrel.Scenes.Animation;

/// <summary>
/// Keeps the step controls looking like what they do. A model without steps (or none yet) shows no step controls
/// at all: buttons that do nothing only puzzle a child. With steps, the counter is a row of dots a child who cannot
/// read can count, one per step, filled up to the step shown; the last step is cheered with a "Well done!" bubble
/// and a burst of coloured dots.
/// </summary>
public sealed class AnimationControlsLook : Behaviour
{
    /// <summary>Opacity of a control that cannot be pressed (a model that has steps, between two of them).</summary>
    public const float OffAlpha = 0.45f;

    /// <summary>How long the last step's cheer stays, in seconds.</summary>
    public const float CheerSeconds = 2.4f;

    /// <summary>Steps up to this many show as dots; more show as a number, which the pill would not hold.</summary>
    public const int MaxDots = 8;

    public static readonly Color DotDone = Color.FromHex("#FB8C00");
    public static readonly Color DotToDo = new(0.24f, 0.17f, 0.55f, 0.25f);

    public PlayAnimations? player;
    public Button? next;
    public Button? reset;
    public CanvasGroup? nextGroup;
    public CanvasGroup? resetGroup;
    public Image? counterPill;
    public Text? counterText;
    public List<Image> dots = new();

    /// <summary>Distance between the dots' centres where there is room, in canvas units.</summary>
    public float dotSpacing = 52f;

    /// <summary>A dot's size as a share of the spacing.</summary>
    public const float DotShare = 36f / 52f;

    /// <summary>The closest the dots come in one row before a second row is tried.</summary>
    public const float ComfortSpacing = 40f;

    /// <summary>The closest the dots come before the number shows instead: smaller dots are hard to count.</summary>
    public const float MinSpacing = 30f;

    /// <summary>Rows the dots may take in the pill.</summary>
    public const int MaxRows = 2;

    /// <summary>Room in the pill beside the dots, above and below them, and between the pill and each button.</summary>
    public const float PillPadding = 30f, RowPadding = 10f, Clearance = 12f;

    /// <summary>The pill's width when it shows the step as a number.</summary>
    public const float NumberWidth = 150f;
    public SceneObject? cheer;
    public List<RectTransform> burst = new();

    private int shownStep = -1;
    private float cheerLeft;

    /// <summary>The step the dots show as reached (0 before the first), -1 while the controls are hidden.</summary>
    public int ShownStep => shownStep;

    /// <summary>True while the last step's cheer shows.</summary>
    public bool Cheering => cheer is not null && cheer.ActiveSelf;

    protected override void LateUpdate()
    {
        bool steps = player is { IsDestroyed: false, HasSteps: true };
        if (nextGroup is not null) Show(nextGroup, steps, next?.Interactable ?? false);
        if (resetGroup is not null) Show(resetGroup, steps, reset?.Interactable ?? false);
        int count = steps ? player!.parameterCount : 0;
        int step = steps ? Math.Clamp(player!.clipIndex - 1, 0, count) : -1;
        var fit = steps ? Fit(count) : default;
        bool asDots = steps && fit.Spacing > 0f;
        if (counterPill is not null)
        {
            counterPill.Enabled = steps;
            if (steps) PlacePill(asDots ? fit.Width : NumberWidth);
        }
        if (counterText is not null) counterText.Enabled = steps && !asDots && counterText.Content.Length > 0;
        bool rtl = Engine.Strings.IsRightToLeft;
        for (int i = 0; i < dots.Count; i++)
        {
            var dot = dots[i];
            dot.Enabled = asDots && i < count;
            if (!dot.Enabled) continue;
            dot.Color = i < step ? DotDone : DotToDo;
            // Row by row, each filled from the reading side: from the right in a language written right to left.
            int row = i / fit.Columns, column = i % fit.Columns;
            float x = (column - (fit.Columns - 1) / 2f) * fit.Spacing;
            float y = ((fit.Rows - 1) / 2f - row) * fit.Spacing;
            SetIfChanged(dot.RectTransform, new Vector2(rtl ? -x : x, y), new Vector2(fit.Spacing * DotShare, fit.Spacing * DotShare));
        }
        if (step != shownStep)
        {
            // Reaching the last step by Next is the end of the story: cheer it (not a new model or Start over).
            bool forward = steps && step > shownStep && shownStep >= 0;
            if (forward) Sound.SoundBoard.Of(Engine)?.Play(Sound.SoundCue.Step);
            if (forward && step == count) StartCheer();
            shownStep = step;
        }
        Cheer();
    }

    /// <summary>
    /// How <paramref name="count"/> dots fit between the two buttons as they stand now (measured, so any window
    /// size, orientation and language): one row, at the full spacing where there is room and tighter where there
    /// is not, as long as the dots stay easy to see; else two rows if that keeps them bigger; a spacing of 0 when
    /// even that would make them too small to count, and the number shows instead.
    /// </summary>
    public DotFit Fit(int count)
    {
        if (count <= 0 || count > MaxDots || count > dots.Count || counterPill is null) return default;
        var (width, height) = Room();
        DotFit best = default;
        for (int rows = 1; rows <= MaxRows && rows <= count; rows++)
        {
            int columns = (count + rows - 1) / rows;
            float spacing = MathF.Min(dotSpacing, MathF.Min((width - 2 * PillPadding) / columns, (height - 2 * RowPadding) / rows));
            var fit = new DotFit(rows, columns, spacing, 2 * PillPadding + spacing * columns);
            // One row reads as a sequence: it is kept while its dots stay easy to see.
            if (spacing >= ComfortSpacing) return fit;
            if (spacing > best.Spacing) best = fit;
        }
        return best.Spacing >= MinSpacing ? best : default;
    }

    // The width free between the two buttons (less a clearance on each side) and the pill's height.
    private (float Width, float Height) Room()
    {
        float height = counterPill!.RectTransform.Size.Y;
        if (next?.Transform is not RectTransform a || reset?.Transform is not RectTransform b) return (counterPill.RectTransform.Size.X, height);
        var (al, ar) = Span(a);
        var (bl, br) = Span(b);
        float gap = al < bl ? bl - ar : al - br;
        return (gap - 2 * Clearance, height);
    }

    // A control's left and right edges in its parent's space.
    private static (float Left, float Right) Span(RectTransform rt)
    {
        var r = rt.Rect;
        float x = rt.LocalPosition.X, s = rt.LocalScale.X;
        return (x + r.X * s, x + r.XMax * s);
    }

    // The pill takes the middle of the gap between the buttons, whichever side each is on.
    private void PlacePill(float width)
    {
        var pill = counterPill!.RectTransform;
        float middle = pill.AnchorReference.X + pill.AnchoredPosition.X;
        if (next?.Transform is RectTransform a && reset?.Transform is RectTransform b)
        {
            var (al, ar) = Span(a);
            var (bl, br) = Span(b);
            middle = al < bl ? (ar + bl) / 2 : (br + al) / 2;
        }
        SetIfChanged(pill, new Vector2(middle - pill.AnchorReference.X, pill.AnchoredPosition.Y), new Vector2(width, pill.SizeDelta.Y));
    }

    private static void SetIfChanged(RectTransform rt, Vector2 position, Vector2 size)
    {
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (rt.AnchoredPosition != position) rt.AnchoredPosition = position;
    }

    private static void Show(CanvasGroup group, bool shown, bool interactable)
    {
        group.Alpha = !shown ? 0f : interactable ? 1f : OffAlpha;
        group.BlocksRaycasts = shown;
    }

    private void StartCheer()
    {
        if (cheer is null) return;
        cheer.SetActive(true);
        cheerLeft = CheerSeconds;
        Sound.SoundBoard.Of(Engine)?.Play(Sound.SoundCue.Solved);
        StepCelebrated?.Invoke();
    }

    /// <summary>Raised when the last step is cheered.</summary>
    public event Action? StepCelebrated;

    private void Cheer()
    {
        if (cheer is null || !cheer.ActiveSelf) return;
        cheerLeft -= Engine.Time.UnscaledDeltaTime;
        if (cheerLeft <= 0f)
        {
            cheer.SetActive(false);
            return;
        }
        // The dots fly out from the bubble and fall a little, like a popped party popper.
        float t = CheerSeconds - cheerLeft;
        for (int i = 0; i < burst.Count; i++)
        {
            float angle = i * MathF.Tau / burst.Count;
            float reach = 420f * (1f - MathF.Exp(-3f * t));
            burst[i].AnchoredPosition = new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach * 0.7f - 90f * t * t);
        }
    }
}

