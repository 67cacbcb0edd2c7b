namespace Mobrel.ContentKit.Sounds;

/// <summary>
/// The short sounds of what the child does, synthesised: soft, rounded tones (nothing harsh or loud), each brought to
/// the same peak so the app can give every sound the same share of the mix. Deterministic: the splash's noise comes
/// from a fixed seed.
/// </summary>
public static class EffectSynth
{
    public const int SampleRate = SoundSynth.SampleRate;

    /// <summary>The loudest sample of every effect.</summary>
    public const float Peak = 0.9f;

    /// <summary>The effects by file name (the app's sounds/ folder), in a fixed order.</summary>
    public static IReadOnlyList<(string File, Func<float[]> Make)> All { get; } =
    [
        ("tap.wav", () => Normalise(SoundSynth.Click())),
        ("floor-found.wav", FloorFound),
        ("placed.wav", Placed),
        ("step.wav", Step),
        ("right.wav", Right),
        ("wrong.wav", Wrong),
        ("hop.wav", Hop),
        ("splash.wav", Splash),
        ("found.wav", Found),
        ("solved.wav", Solved),
    ];

    /// <summary>Two soft rising bell notes: "here is the floor".</summary>
    public static float[] FloorFound() => Normalise(Notes([(0f, 0.18f, 79), (0.14f, 0.3f, 84)], 0.5f));

    /// <summary>A low, round knock with a small high ping: something put down.</summary>
    public static float[] Placed()
    {
        var s = new float[(int)(0.35f * SampleRate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = 0.8f * MathF.Sin(MathF.Tau * (180f - 60f * t) * t) * MathF.Exp(-t * 18f)
                + 0.25f * MathF.Sin(MathF.Tau * 1320f * t) * MathF.Exp(-t * 25f) * MathF.Min(1f, t / 0.004f);
        }
        return Normalise(Fade(s));
    }

    /// <summary>A quick upward glide: the story moves on.</summary>
    public static float[] Step() => Normalise(Fade(Glide(420f, 980f, 0.26f)));

    /// <summary>A bright major arpeggio.</summary>
    public static float[] Right() => Normalise(Notes([(0f, 0.16f, 72), (0.09f, 0.16f, 76), (0.18f, 0.3f, 79)], 0.5f));

    /// <summary>Two gentle falling notes, kind rather than harsh.</summary>
    public static float[] Wrong() => Normalise(Notes([(0f, 0.2f, 64), (0.17f, 0.32f, 60)], 0.5f, soft: true));

    /// <summary>A springy "boing" that rises.</summary>
    public static float[] Hop()
    {
        var s = new float[(int)(0.3f * SampleRate)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 260f + 520f * t / 0.3f + 30f * MathF.Sin(MathF.Tau * 18f * t);
            phase += MathF.Tau * f / SampleRate;
            s[i] = MathF.Sin(phase) * MathF.Exp(-t * 6f);
        }
        return Normalise(Fade(s));
    }

    /// <summary>A splash: a burst of softened noise that dies away, with a low plop.</summary>
    public static float[] Splash()
    {
        var s = new float[(int)(0.55f * SampleRate)];
        var random = new Random(29);
        float smooth = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float noise = random.NextSingle() * 2f - 1f;
            // A one-pole low-pass keeps the hiss soft.
            smooth += 0.25f * (noise - smooth);
            s[i] = smooth * MathF.Exp(-t * 7f) * MathF.Min(1f, t / 0.01f)
                + 0.5f * MathF.Sin(MathF.Tau * (140f - 80f * t) * t) * MathF.Exp(-t * 14f);
        }
        return Normalise(Fade(s));
    }

    /// <summary>A high sparkle of quick notes: a word found.</summary>
    public static float[] Found() => Normalise(Notes([(0f, 0.12f, 84), (0.06f, 0.12f, 88), (0.12f, 0.12f, 91), (0.18f, 0.25f, 96)], 0.4f));

    /// <summary>A little fanfare: the picture or the game is done.</summary>
    public static float[] Solved() => Normalise(Notes([(0f, 0.15f, 72), (0.13f, 0.15f, 76), (0.26f, 0.15f, 79), (0.39f, 0.5f, 84)], 0.45f));

    private static float[] Notes((float Start, float Length, int Midi)[] notes, float gain, bool soft = false)
    {
        float end = notes.Max(n => n.Start + n.Length);
        var s = new float[(int)(end * SampleRate) + 1];
        foreach (var (start, length, midi) in notes)
        {
            float f = 440f * MathF.Pow(2f, (midi - 69) / 12f);
            int first = (int)(start * SampleRate);
            int count = (int)(length * SampleRate);
            for (int i = 0; i < count && first + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t * (soft ? 7f : 9f)) * MathF.Min(1f, (count - i) / (0.02f * SampleRate));
                float tone = MathF.Sin(MathF.Tau * f * t) + (soft ? 0.05f : 0.2f) * MathF.Sin(2 * MathF.Tau * f * t);
                s[first + i] += gain * env * tone;
            }
        }
        return s;
    }

    private static float[] Glide(float from, float to, float seconds)
    {
        var s = new float[(int)(seconds * SampleRate)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            phase += MathF.Tau * (from + (to - from) * t * t) / SampleRate;
            s[i] = MathF.Sin(phase) * MathF.Sin(MathF.PI * t);
        }
        return s;
    }

    // A few milliseconds of fade at both ends: no click where a sound starts or stops.
    private static float[] Fade(float[] s)
    {
        int n = Math.Min(s.Length / 2, SampleRate / 200);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            s[i] *= k;
            s[^(i + 1)] *= k;
        }
        return s;
    }

    /// <summary>Scales <paramref name="s"/> so its loudest sample is <see cref="Peak"/>.</summary>
    public static float[] Normalise(float[] s)
    {
        float peak = 0f;
        foreach (var v in s) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak <= 0f) return s;
        for (int i = 0; i < s.Length; i++) s[i] *= Peak / peak;
        return s;
    }
}
