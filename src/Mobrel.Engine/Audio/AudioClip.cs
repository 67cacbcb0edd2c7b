namespace Mobrel.Engine.Audio;

/// <summary>A sound in memory: interleaved float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    /// <summary>A clip over <paramref name="samples"/> (interleaved, in [-1, 1]); throws for a rate or channel count that is not positive.</summary>
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive rate and channel count.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>The clip's name, for logs.</summary>
    public string Name { get; }

    /// <summary>Interleaved samples in [-1, 1], one per channel per frame; shared, not copied.</summary>
    public float[] Samples { get; }

    /// <summary>Sample frames per second (for example 44100).</summary>
    public int SampleRate { get; }

    /// <summary>Number of interleaved channels (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>Playback-side handle owned by the audio layer.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>A sine tone, for tests and simple effects.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, int sampleRate = 22050, float volume = 0.5f)
    {
        int n = Math.Max(1, (int)(seconds * sampleRate));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = volume * MathF.Sin(2 * MathF.PI * frequency * i / sampleRate);
        return new AudioClip(name, s, sampleRate);
    }
}
