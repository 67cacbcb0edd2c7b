namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>
/// Runs that need the content controller's process-wide loaded flag to stay theirs run alone: tap to place acts only
/// while it is set, and every other run of the app in this process sets and clears it as its own content loads.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ModuleStaticsCollection
{
    public const string Name = "module statics read";
}
