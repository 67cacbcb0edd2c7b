using Mobrel.Engine.Core;

namespace Mobrel.Scenes.Sound;

/// <summary>Plays a sound each time a condition of the scene turns true (the floor found, the model placed).</summary>
public sealed class CueWhen : Behaviour
{
    public SoundCue cue;
    public Func<bool>? condition;

    private bool was;

    /// <summary>Adds a watcher for <paramref name="condition"/> to <paramref name="holder"/>.</summary>
    public static CueWhen On(SceneObject holder, SoundCue cue, Func<bool> condition)
    {
        var watcher = holder.AddComponent<CueWhen>();
        watcher.cue = cue;
        watcher.condition = condition;
        return watcher;
    }

    protected override void LateUpdate()
    {
        if (condition is null) return;
        bool now = condition();
        if (now && !was) SoundBoard.Of(Engine)?.Play(cue);
        was = now;
    }
}
