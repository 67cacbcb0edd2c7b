namespace Mobrel.Scenes.Tests.VrMode;

/// <summary>The content controller's arrival flag is process-wide: the scene's tests run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class VrModeStatics
{
    public const string Name = "VrMode (process-wide arrival flag)";
}
