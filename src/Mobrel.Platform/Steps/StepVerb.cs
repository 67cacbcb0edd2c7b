namespace Mobrel.Platform.Steps;

/// <summary>
/// A verb of a step file: its name, how it is written, examples of it, and how a line of it is read into a step
/// (the step then applies itself). A verb is added to its format's <see cref="StepVerbTable{TStep}"/> and to
/// docs/scenario-format.md, nowhere else.
/// </summary>
/// <param name="Name">The word that starts the step (after the frame, for a device step).</param>
/// <param name="Usage">How it is written, as the docs show it.</param>
/// <param name="Read">Reads the arguments into a step; throws <see cref="StepFormatException"/> through <see cref="StepArgs.Fail"/>.</param>
/// <param name="TakesText">The verb takes the rest of the line as a text, "#" included (no comment after it).</param>
/// <param name="Examples">Lines of the verb as a file would hold them (a device step without its frame).</param>
public sealed record StepVerb<TStep>(string Name, string Usage, Func<StepArgs, TStep> Read, bool TakesText, IReadOnlyList<string> Examples)
    where TStep : class;

/// <summary>The verbs of one format, by name.</summary>
public sealed class StepVerbTable<TStep> where TStep : class
{
    private readonly Dictionary<string, StepVerb<TStep>> byName = new(StringComparer.Ordinal);

    public StepVerbTable(IEnumerable<StepVerb<TStep>> verbs)
    {
        ArgumentNullException.ThrowIfNull(verbs);
        var all = new List<StepVerb<TStep>>();
        foreach (var verb in verbs)
        {
            if (!byName.TryAdd(verb.Name, verb)) throw new ArgumentException($"the verb '{verb.Name}' is in the table twice", nameof(verbs));
            all.Add(verb);
        }
        All = all;
    }

    /// <summary>Every verb, in the order the docs list them.</summary>
    public IReadOnlyList<StepVerb<TStep>> All { get; }

    public bool TryGet(string name, out StepVerb<TStep> verb) => byName.TryGetValue(name, out verb!);

    /// <summary>Reads one line (its frame already cut off) whose verb is in the table; null when it is not.</summary>
    public TStep? TryRead(StepLine line, string text, string? source)
    {
        if (!TryGet(StepLine.VerbOf(text), out var verb)) return null;
        return verb.Read(line.Arguments(text, verb, source));
    }
}
