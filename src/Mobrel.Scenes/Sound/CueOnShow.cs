using Mobrel.Engine.Core;

namespace Mobrel.Scenes.Sound;

/// <summary>
/// Plays a sound each time its object comes into view (a win card, a cheer). Being built in view and hidden in the
/// same frame, as a scene's cards are, is not coming into view.
/// </summary>
public sealed class CueOnShow : Behaviour
{
    public SoundCue cue = SoundCue.Solved;

    private long createdFrame = -1;

    protected override void OnCreate() => createdFrame = Engine.Time.FrameCount;

    protected override void OnEnable()
    {
        if (Engine.Time.FrameCount == createdFrame) return;
        SoundBoard.Of(Engine)?.Play(cue);
    }
}
