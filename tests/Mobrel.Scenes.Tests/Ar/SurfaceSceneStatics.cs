namespace Mobrel.Scenes.Tests.Ar;

/// <summary>
/// The surface scenes read the content controller's process-wide arrival flag and reset the module's state: their
/// tests run on their own, one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SurfaceSceneStatics
{
    public const string Name = "Surface scenes (process-wide flags)";
}
