using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.WordSearch;

/// <summary>
/// The word-search game keeps process-wide state; its tests run one at a time, the collection starts and ends clean,
/// and each test resets through <see cref="ModuleStateFixture.Reset"/> before it starts.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WordSearchCollection : ICollectionFixture<ModuleStateFixture>
{
    public const string Name = "Word-search statics";
}
