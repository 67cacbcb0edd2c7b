using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.Quiz;

namespace Mobrel.Scenes.Frog;

/// <summary>
/// After a wrong answer, while the quiz shows the right one: the other answers fade back and the right one gently
/// grows and shrinks, so a child who cannot read yet still sees which one it was.
/// </summary>
public sealed class RightAnswerReveal : Behaviour
{
    /// <summary>Opacity of the answers that were not right, while the right one shows.</summary>
    public const float FadedAlpha = 0.3f;

    /// <summary>How much the right answer grows at the top of its pulse, and how often it pulses a second.</summary>
    public const float PulseGrowth = 0.1f;
    public const float PulseHertz = 1.5f;

    public QuestionManager? manager;

    private int shown = -1;
    private float since;

    protected override void LateUpdate()
    {
        if (manager is not { IsDestroyed: false }) return;
        int revealed = manager.RevealedAnswer;
        if (revealed != shown)
        {
            shown = revealed;
            since = 0f;
            for (int k = 0; k < manager.answerButtons.Length; k++) Look(k, revealed < 0 || k == revealed ? 1f : FadedAlpha, 1f);
        }
        if (shown < 0) return;
        since += Engine.Time.DeltaTime;
        float pulse = 1f + PulseGrowth * 0.5f * (1f - MathF.Cos(since * PulseHertz * MathF.Tau));
        Look(shown, 1f, pulse);
    }

    private void Look(int k, float alpha, float scale)
    {
        var button = manager!.answerButtons[k];
        if (button is null || button.IsDestroyed) return;
        var group = button.GetComponent<CanvasGroup>() ?? button.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        button.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
