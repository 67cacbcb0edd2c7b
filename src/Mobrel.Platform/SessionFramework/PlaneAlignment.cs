namespace Mobrel.Platform.SessionFramework;

/// <summary>How a plane lies; the room offers horizontal ones facing up (the floor and the table).</summary>
public enum PlaneAlignment
{
    HorizontalUp,
    HorizontalDown,
    Vertical,
}
