namespace Mobrel.Engine.Tests.Fuzz;

/// <summary>
/// Tests that measure the process's managed memory (the soak, the fuzz figures, the flood) run alone, after the
/// others: what tests beside them allocate would otherwise count as theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredCollection
{
    public const string Name = "measured alone";
}
