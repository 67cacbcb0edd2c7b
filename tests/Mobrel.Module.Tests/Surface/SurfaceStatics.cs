namespace Mobrel.Module.Tests.Surface;

/// <summary>Tap to place reads the process-wide content flag and the session keeper is process-wide: these tests run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class SurfaceStatics
{
    public const string Name = "Surface placement (process-wide flags)";
}
