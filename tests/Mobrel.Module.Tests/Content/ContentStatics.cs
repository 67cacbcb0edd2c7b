namespace Mobrel.Module.Tests.Content;

/// <summary>
/// The controller's arrival flag is process-wide: tests that read it run one after another. Their rig resets all of
/// the module's process-wide state, the puzzle's key too, so they also run apart from every other collection.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentStatics
{
    public const string Name = "Content arrival flag (process-wide)";
}
