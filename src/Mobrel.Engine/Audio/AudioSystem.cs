namespace Mobrel.Engine.Audio;

/// <summary>The engine's audio: the global listener volume and the backend that plays sources.</summary>
public sealed class AudioSystem
{
    private float listenerVolume = 1f;

    /// <summary>Global volume of everything heard, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Where sound goes; null (headless) keeps every source silent while playing state is still tracked. Main thread
    /// only.
    /// </summary>
    public IAudioBackend? Backend { get; set; }

    internal void NotifyPlay(AudioSource s) => Backend?.Play(s);

    internal void NotifyStop(AudioSource s) => Backend?.Stop(s);
}
