namespace Mobrel.Engine.Audio;

/// <summary>Plays a clip through the engine's audio system; silent while muted, disabled or inactive.</summary>
public sealed class AudioSource : Core.Behaviour
{
    /// <summary>The clip <see cref="Play"/> starts; null plays nothing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the clip starts again at its end instead of stopping.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the source is silenced; it goes on playing without sound.</summary>
    public bool Mute { get; set; }

    /// <summary>Loudness from 0 (silent) to 1 (as recorded).</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Start playing when the object is first created active.</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>Whether the source is playing (the audio layer clears it when a non-looping clip ends).</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds into the clip, advanced by the audio layer.</summary>
    public float PlaybackTime { get; set; }

    /// <summary>
    /// Starts the clip from its beginning; does nothing without a clip or while the source is inactive or disabled.
    /// </summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        IsPlaying = true;
        PlaybackTime = 0;
        Engine.Audio.NotifyPlay(this);
    }

    /// <summary>Stops playing; does nothing when not playing.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Engine.Audio.NotifyStop(this);
    }

    /// <summary>Called by the audio layer when a non-looping clip has finished.</summary>
    public void MarkFinished() => IsPlaying = false;

    /// <summary>Starts the clip when <see cref="PlayOnCreate"/> is set.</summary>
    protected override void OnCreate()
    {
        if (PlayOnCreate) Play();
    }

    /// <summary>Stops the clip: a disabled or inactive source is silent.</summary>
    protected override void OnDisable() => Stop();
}
