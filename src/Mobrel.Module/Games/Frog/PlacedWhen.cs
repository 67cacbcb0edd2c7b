namespace Mobrel.Module.Games.Frog;

/// <summary>A board placement read from any placing component, for scenes that wire one to the frog.</summary>
public sealed class PlacedWhen(Func<bool> placed) : IBoardPlacement
{
    public bool hasPlacedObject => placed();
}
