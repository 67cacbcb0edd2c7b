using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Scenes.Animation;

/// <summary>
/// Keeps the step controls looking like what they do: a button that cannot be pressed fades (label and all), and
/// the step counter's pill shows only while there is a count to show.
/// </summary>
public sealed class AnimationControlsLook : Behaviour
{
    /// <summary>Opacity of a control that cannot be pressed.</summary>
    public const float OffAlpha = 0.45f;

    public Button? next;
    public Button? reset;
    public CanvasGroup? nextGroup;
    public CanvasGroup? resetGroup;
    public Image? counterPill;
    public Text? counterText;

    protected override void LateUpdate()
    {
        if (next is not null && nextGroup is not null) nextGroup.Alpha = next.Interactable ? 1f : OffAlpha;
        if (reset is not null && resetGroup is not null) resetGroup.Alpha = reset.Interactable ? 1f : OffAlpha;
        if (counterPill is not null && counterText is not null)
        {
            bool shown = counterText.Content.Length > 0;
            counterPill.Enabled = shown;
            counterText.Enabled = shown;
        }
    }
}
