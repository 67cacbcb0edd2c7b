using Mobrel.Module;

namespace Mobrel.Scenes.Tests.WordSearch;

/// <summary>The game keeps process-wide state; these tests run one at a time from a clean slate.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WordSearchStatics
{
    public const string Name = "Word-search scenes";

    public static void Reset() => ModuleState.ResetAll();
}
