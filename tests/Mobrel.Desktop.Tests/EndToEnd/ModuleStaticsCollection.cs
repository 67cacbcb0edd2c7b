namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>
/// Runs that check what the module keeps in its static fields (the language the AR placement read) run alone: a run
/// beside them in this process writes the same fields.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ModuleStaticsCollection
{
    public const string Name = "module statics read";
}
