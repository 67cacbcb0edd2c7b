using Mobrel.Module;

namespace Mobrel.Module.Tests.WordSearch;

/// <summary>The word-search game keeps process-wide state; its tests run one at a time and start from a clean slate.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WordSearchCollection
{
    public const string Name = "Word-search statics";

    public static void ResetAll() => ModuleState.ResetAll();
}
