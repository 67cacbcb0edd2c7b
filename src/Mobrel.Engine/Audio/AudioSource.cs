namespace Mobrel.Engine.Audio;

/// <summary>Plays a clip through the engine's audio system; silent while muted, disabled or inactive.</summary>
public sealed class AudioSource : Core.Behaviour
{
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Start playing when the object is first created active.</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>Whether the source is playing (the audio layer clears it when a non-looping clip ends).</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds into the clip, advanced by the audio layer.</summary>
    public float PlaybackTime { get; set; }

    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        IsPlaying = true;
        PlaybackTime = 0;
        Engine.Audio.NotifyPlay(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Engine.Audio.NotifyStop(this);
    }

    /// <summary>Called by the audio layer when a non-looping clip has finished.</summary>
    public void MarkFinished() => IsPlaying = false;

    protected override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    protected override void OnDisable() => Stop();
}
