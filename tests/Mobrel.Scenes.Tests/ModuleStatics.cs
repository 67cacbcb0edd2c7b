using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests;

/// <summary>
/// Every test here that reads or resets the module's process-wide state (docs/testing.md lists them and why): they
/// run one at a time and apart from every other collection, which may be reading the same values. The collection
/// starts and ends clean, and tests that need a clean slate reset through <see cref="ModuleStateFixture.Reset"/>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ModuleStatics : ICollectionFixture<ModuleStateFixture>
{
    public const string Name = "Module statics (process-wide)";
}
