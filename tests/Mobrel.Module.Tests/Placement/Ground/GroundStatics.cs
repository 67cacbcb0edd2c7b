namespace Mobrel.Module.Tests.Placement.Ground;

/// <summary>
/// The gestures' last touch count and the status overlay are process-wide: the ground-plane tests run one after
/// another. They need no reset between them: the gestures see every frame's touch count (an empty screen clears
/// it), and the overlay belongs to the engine and the scene that made it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GroundStatics
{
    public const string Name = "Ground-plane gestures and status overlay (process-wide)";
}
