using System.Globalization;

namespace Mobrel.Platform.Steps;

/// <summary>
/// The arguments of one step line and the checks every verb uses on them: counts, numbers read with a dot for
/// decimals whatever the machine's language, whole frame counts. Every mistake is a <see cref="StepFormatException"/>
/// naming the line.
/// </summary>
public sealed class StepArgs
{
    internal StepArgs(int line, string verb, string rest, string? source)
    {
        Line = line;
        Verb = verb;
        Rest = rest;
        Source = source;
        Words = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
    }

    public int Line { get; }

    /// <summary>The verb, as its table entry names it.</summary>
    public string Verb { get; }

    /// <summary>Everything after the verb (without a trailing comment unless the verb takes a text).</summary>
    public string Rest { get; }

    /// <summary>The file's name for messages; null where the messages name only the line.</summary>
    public string? Source { get; }

    public IReadOnlyList<string> Words { get; }

    public int Count => Words.Count;

    public string this[int index] => Words[index];

    /// <summary>A mistake on this line.</summary>
    public StepFormatException Fail(string reason) => new(Line, reason, Source);

    /// <summary>Refuses anything but exactly <paramref name="count"/> words.</summary>
    public void Exactly(int count)
    {
        if (Count != count) throw Fail($"'{Verb}' takes {count} argument(s), not {Count}");
    }

    /// <summary><paramref name="count"/> finite numbers from word <paramref name="from"/> on.</summary>
    public float[] Numbers(int count, int from = 0)
    {
        if (Count - from < count) throw Fail($"'{Verb}' needs {count} number(s)");
        var n = new float[count];
        for (int k = 0; k < count; k++)
        {
            if (!TryNumber(Words[from + k], out n[k]) || !float.IsFinite(n[k])) throw Fail($"'{Words[from + k]}' is not a number");
        }
        return n;
    }

    /// <summary>A count of frames: a whole number of at least 1.</summary>
    public int Frames(float value)
    {
        if (value < 1 || value != MathF.Floor(value)) throw Fail($"'{Verb}' needs a whole number of frames of at least 1");
        return (int)value;
    }

    /// <summary>"on" or "off", in any case.</summary>
    public bool Switch(string word) => word.ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => throw Fail($"expected on or off, not '{word}'"),
    };

    /// <summary>Reads a number the one way both formats do: a dot for decimals, whatever the machine's culture.</summary>
    public static bool TryNumber(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
