using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests.WordSearch;

/// <summary>
/// The game keeps process-wide state; these tests run one at a time, the collection starts and ends clean, and each
/// test resets through <see cref="ModuleStateFixture.Reset"/> before it starts.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WordSearchStatics : ICollectionFixture<ModuleStateFixture>
{
    public const string Name = "Word-search scenes";
}
