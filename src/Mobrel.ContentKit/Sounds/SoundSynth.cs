namespace Mobrel.ContentKit.Sounds;

/// <summary>
/// The module's two sounds, synthesised: a soft click for buttons and a gentle looping tune for the games.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Beats per minute of the tune; eight bars of four beats make a 16-second loop.</summary>
    public const int Tempo = 120;
    public const int Bars = 8;

    /// <summary>A 40 ms click: a high, quickly dying tone with a touch of a lower one, like a wooden key.</summary>
    public static float[] Click()
    {
        var count = SampleRate * 40 / 1000;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / SampleRate;
            var attack = MathF.Min(1, t / 0.0015f);
            var tone = 0.7f * MathF.Sin(MathF.Tau * 1900 * t) * MathF.Exp(-t * 160) + 0.3f * MathF.Sin(MathF.Tau * 620 * t) * MathF.Exp(-t * 90);
            samples[i] = 0.45f * attack * tone;
        }
        return samples;
    }

    // Melody in C major pentatonic, as (beat, length in beats, MIDI note); a bell-like voice.
    private static readonly (float Beat, float Length, int Note)[] Melody =
    [
        (0, 1, 72), (1, 1, 76), (2, 1, 79), (3, 1, 76),
        (4, 1.5f, 74), (5.5f, 0.5f, 72), (6, 2, 69),
        (8, 1, 67), (9, 1, 69), (10, 1, 72), (11, 1, 74),
        (12, 3, 76),
        (16, 1, 79), (17, 1, 81), (18, 1, 79), (19, 1, 76),
        (20, 1.5f, 74), (21.5f, 0.5f, 76), (22, 2, 72),
        (24, 1, 69), (25, 1, 72), (26, 1, 74), (27, 1, 76),
        (28, 3, 72),
    ];

    // One chord per bar (root notes of C, Am, F, G, C, Am, F, G → C), played as a soft bass and a held triad.
    private static readonly int[][] Chords = [[48, 64, 67], [45, 64, 69], [41, 65, 69], [43, 62, 67], [48, 64, 67], [45, 64, 69], [41, 65, 69], [43, 62, 67]];

    public static float[] Music()
    {
        var beat = 60f / Tempo;
        var total = (int)(Bars * 4 * beat * SampleRate);
        var mix = new float[total];
        // The melody is 32 beats long: it fills the eight bars once.
        foreach (var (b, length, note) in Melody)
            Note(mix, b * beat, length * beat, note, 0.22f, Bell);
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            Note(mix, bar * 4 * beat, 1.8f * beat, chord[0], 0.22f, Soft);
            Note(mix, (bar * 4 + 2) * beat, 1.8f * beat, chord[0], 0.16f, Soft);
            for (var k = 1; k < chord.Length; k++)
            {
                for (var step = 0; step < 4; step++)
                    Note(mix, (bar * 4 + step + 0.5f) * beat, 0.45f * beat, chord[k], 0.05f, Bell);
            }
        }
        var peak = mix.Max(MathF.Abs);
        if (peak > 0)
        {
            for (var i = 0; i < mix.Length; i++)
                mix[i] *= 0.7f / peak;
        }
        return mix;
    }

    private static float Bell(float phase) => MathF.Sin(phase) + 0.25f * MathF.Sin(2 * phase) + 0.08f * MathF.Sin(3 * phase);

    private static float Soft(float phase) => MathF.Sin(phase) + 0.1f * MathF.Sin(2 * phase);

    /// <summary>Adds a note that fades out inside its own length, so nothing rings past the loop's end.</summary>
    private static void Note(float[] mix, float start, float length, int midi, float gain, Func<float, float> voice)
    {
        var frequency = 440f * MathF.Pow(2, (midi - 69) / 12f);
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count && first + i < mix.Length; i++)
        {
            var t = (float)i / SampleRate;
            var attack = MathF.Min(1, t / 0.01f);
            var release = MathF.Min(1, (count - i) / (0.05f * SampleRate));
            var decay = MathF.Exp(-t * 2.2f);
            mix[first + i] += gain * attack * release * decay * voice(MathF.Tau * frequency * t);
        }
    }
}
