using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Routines;
using Mobrel.Engine.UI;
using Mobrel.Module.Quiz;

namespace Mobrel.Scenes.Frog;

/// <summary>
/// A short bubble after each answer, "Right! Hop!" in green or "Oops! Splash!" in orange, so the child links the
/// answer to what the frog does next.
/// </summary>
public sealed class AnswerFeedback : Behaviour
{
    public const float ShowSeconds = 1.4f;

    public static readonly Color RightColour = Color.FromHex("#43A047");
    public static readonly Color WrongColour = Color.FromHex("#F4511E");

    public QuestionManager? manager;
    public Image? bubble;
    public LocalizedText? line;

    private Routine? hiding;

    protected override void Start()
    {
        if (manager is not null) manager.Judged += OnJudged;
    }

    protected override void OnDestroy()
    {
        if (manager is not null) manager.Judged -= OnJudged;
    }

    private void OnJudged(bool right)
    {
        if (bubble is null || bubble.IsDestroyed) return;
        bubble.Color = right ? RightColour : WrongColour;
        line?.Show(right ? "quiz.right" : "quiz.wrong");
        bubble.SceneObject.SetActive(true);
        StopRoutine(hiding);
        hiding = StartRoutine(HideLater());
    }

    private IEnumerator<Wait?> HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        if (bubble is { IsDestroyed: false }) bubble.SceneObject.SetActive(false);
    }
}
