namespace Mobrel.Engine.Audio;

/// <summary>A sound in memory: interleaved float samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive rate and channel count.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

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
