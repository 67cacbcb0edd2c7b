namespace Mobrel.Module.Tests.Surface;

/// <summary>
/// Tap to place reads the process-wide content flag, which other tests reset through the module state: these tests
/// run on their own, one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SurfaceStatics
{
    public const string Name = "Surface placement (process-wide flags)";
}
