using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Routines;
using Mobrel.Engine.UI;
using Mobrel.Module.Quiz;
using Mobrel.Scenes.Sound;

namespace Mobrel.Scenes.Frog;

/// <summary>
/// A short bubble after each answer, "Right! Hop!" in green or "Oops! Splash!" in orange, so the child links the
/// answer to what the frog does next.
/// </summary>
public sealed class AnswerFeedback : Behaviour
{
    public const float ShowSeconds = 1.4f;

    /// <summary>Seconds from the answer's sound to the frog's hop or splash.</summary>
    public const float FrogSoundDelay = 0.35f;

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
        SoundBoard.Of(Engine)?.Play(right ? SoundCue.Right : SoundCue.Wrong);
        StartRoutine(FrogSound(right ? SoundCue.Hop : SoundCue.Splash));
    }

    // The frog's hop or splash follows the answer's sound, as the frog moves.
    private IEnumerator<Wait?> FrogSound(SoundCue cue)
    {
        yield return Wait.Seconds(FrogSoundDelay);
        SoundBoard.Of(Engine)?.Play(cue);
    }

    private IEnumerator<Wait?> HideLater()
    {
        yield return Wait.Seconds(ShowSeconds);
        if (bubble is { IsDestroyed: false }) bubble.SceneObject.SetActive(false);
    }
}
