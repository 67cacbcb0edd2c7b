namespace Mobrel.Module.Games.Frog;

/// <summary>Whether the frog's board has been put down in the room (the tap-to-place of the frog's scene says so).</summary>
public interface IBoardPlacement
{
    bool hasPlacedObject { get; }
}
