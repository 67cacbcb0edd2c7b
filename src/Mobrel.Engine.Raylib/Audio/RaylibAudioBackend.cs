using System.Diagnostics;
using Mobrel.Engine.Audio;
using Mobrel.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.Audio;

/// <summary>
/// Plays audio sources through the window library's sound device: each playing source has its own voice over the
/// clip's sound, the listener volume is the master volume, muted sources play at volume 0. With no sound device the
/// sources still play in time (they finish after their clip's length, loops go round), silently, and one warning
/// says so.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioSource> finished = new();

    /// <summary>Opens the sound device (once per process); without one, <paramref name="log"/> hears the one warning of a silent run.</summary>
    public RaylibAudioBackend(Log log, bool useDevice = true)
    {
        HasDevice = useDevice && AudioDevice.EnsureOpen();
        if (!HasDevice) log.Warning("No sound device could be opened; the app runs silently.");
    }

    /// <summary>False when sound is simulated silently.</summary>
    public bool HasDevice { get; }

    /// <summary>Sources with a voice (playing, or finished this frame and not yet let go).</summary>
    public int VoiceCount => voices.Count;

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip is null) return;
        if (voices.TryGetValue(source, out var voice) && voice.Clip != clip)
        {
            Release(voice);
            voices.Remove(source);
            voice = null;
        }
        if (voice is null)
        {
            voice = new Voice(clip);
            if (HasDevice) voice.Native = RL.LoadSoundAlias(SoundFor(clip));
            voices[source] = voice;
        }
        voice.Clock.Restart();
        if (HasDevice)
        {
            RL.SetSoundVolume(voice.Native, source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f));
            RL.PlaySound(voice.Native);
        }
    }

    public void Stop(AudioSource source)
    {
        if (!voices.Remove(source, out var voice)) return;
        Release(voice);
    }

    public void Update(AudioSystem system)
    {
        if (HasDevice) RL.SetMasterVolume(system.ListenerVolume);
        finished.Clear();
        foreach (var (source, voice) in voices)
        {
            if (source.IsDestroyed || !source.IsActiveAndEnabled || !source.IsPlaying || source.Clip != voice.Clip)
            {
                finished.Add(source);
                continue;
            }
            if (HasDevice) RL.SetSoundVolume(voice.Native, source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f));
            float elapsed = (float)voice.Clock.Elapsed.TotalSeconds;
            // The clip's own length holds it playing: a device with no clock of its own (a null sink) swallows a
            // whole sound at once, and a source must not finish before its clip could have been heard. A device
            // running behind holds it a little longer.
            bool running = elapsed < voice.Clip.Length || (HasDevice && RL.IsSoundPlaying(voice.Native));
            if (running)
            {
                source.PlaybackTime = Math.Min(elapsed, voice.Clip.Length);
                continue;
            }
            if (source.Loop)
            {
                voice.Clock.Restart();
                source.PlaybackTime = 0;
                if (HasDevice) RL.PlaySound(voice.Native);
                continue;
            }
            source.PlaybackTime = voice.Clip.Length;
            source.MarkFinished();
            finished.Add(source);
        }
        foreach (var source in finished)
        {
            if (voices.Remove(source, out var voice)) Release(voice);
        }
    }

    public void Dispose()
    {
        foreach (var voice in voices.Values) Release(voice);
        voices.Clear();
        if (HasDevice)
        {
            foreach (var sound in sounds.Values) RL.UnloadSound(sound);
        }
        sounds.Clear();
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var sound)) return sound;
        int frames = clip.Samples.Length / clip.Channels;
        var pcm = (short*)RL.MemAlloc((uint)(Math.Max(1, frames * clip.Channels) * sizeof(short)));
        for (int i = 0; i < frames * clip.Channels; i++)
        {
            float s = clip.Samples[i];
            pcm[i] = (short)(Math.Clamp(float.IsNaN(s) ? 0f : s, -1f, 1f) * short.MaxValue);
        }
        var wave = new Wave
        {
            SampleCount = (uint)frames,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = pcm,
        };
        sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        sounds[clip] = sound;
        return sound;
    }

    private void Release(Voice voice)
    {
        if (!HasDevice) return;
        RL.StopSound(voice.Native);
        RL.UnloadSoundAlias(voice.Native);
    }

    private sealed class Voice
    {
        public Voice(AudioClip clip) => Clip = clip;

        public AudioClip Clip { get; }

        public Sound Native;

        public Stopwatch Clock { get; } = new();
    }
}
