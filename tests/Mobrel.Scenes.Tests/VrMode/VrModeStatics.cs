namespace Mobrel.Scenes.Tests.VrMode;

/// <summary>The content controller's arrival flag and the key the 3D view takes are process-wide: see <see cref="HandOverStatics"/>.</summary>
public static class VrModeStatics
{
    public const string Name = HandOverStatics.Name;
}
