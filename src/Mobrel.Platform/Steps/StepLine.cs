using System.Globalization;

namespace Mobrel.Platform.Steps;

/// <summary>
/// One line of a step file, cut into words: the one tokenizer of device scenarios and host scripts. A line is
/// "[FRAME] VERB ARGUMENTS": words are separated by blanks (spaces, tabs); a line whose first word is all digits
/// is a frame-numbered device step; blank lines and lines starting with "#" are no steps. A "#" later in the line
/// starts a comment unless the verb takes the rest of the line as a text (<see cref="StepVerb{TStep}.TakesText"/>).
/// </summary>
public readonly record struct StepLine(int Number, string Text)
{
    /// <summary>The step lines of a file, trimmed and numbered from 1, without blank lines and comment lines.</summary>
    public static List<StepLine> Split(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var steps = new List<StepLine>(lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            var trimmed = lines[i].Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            steps.Add(new StepLine(i + 1, trimmed));
        }
        return steps;
    }

    /// <summary>True when the line's first word is all digits: a device step at a frame.</summary>
    public bool IsFramed
    {
        get
        {
            var word = FirstWord(Text, out _);
            return word.Length > 0 && word.All(char.IsAsciiDigit);
        }
    }

    /// <summary>The line's first word and, after it, the rest of the line (blanks before it removed).</summary>
    public static string FirstWord(string text, out string rest)
    {
        int end = 0;
        while (end < text.Length && !char.IsWhiteSpace(text[end])) end++;
        if (end == text.Length)
        {
            rest = "";
            return text;
        }
        rest = text[(end + 1)..].TrimStart();
        return text[..end];
    }

    /// <summary>Reads the frame of a frame-numbered line; the rest of the line is the verb and its arguments.</summary>
    public int Frame(out string rest, string? source)
    {
        var word = FirstWord(Text, out rest);
        if (rest.Length == 0) throw new StepFormatException(Number, "expected a frame number and a command", source);
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw new StepFormatException(Number, $"'{word}' is not a frame number", source);
        return frame;
    }

    /// <summary>Cuts the verb off <paramref name="text"/> and reads its arguments as the verb's table entry says.</summary>
    public StepArgs Arguments<TStep>(string text, StepVerb<TStep> verb, string? source) where TStep : class
    {
        FirstWord(text, out var rest);
        // A text verb takes the whole rest of the line, '#' included; elsewhere '#' starts a comment.
        if (!verb.TakesText && rest.IndexOf('#') is int h and >= 0) rest = rest[..h].TrimEnd();
        return new StepArgs(Number, verb.Name, rest, source);
    }

    /// <summary>The verb of <paramref name="text"/>, in lower case: verbs are matched whatever their case.</summary>
    public static string VerbOf(string text) => FirstWord(text, out _).ToLowerInvariant();
}
