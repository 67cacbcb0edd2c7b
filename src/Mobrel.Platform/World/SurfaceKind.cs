namespace Mobrel.Platform.World;

/// <summary>What a solid of the room is, which decides how the trackers treat it.</summary>
public enum SurfaceKind
{
    /// <summary>The floor (and what lies flat on it, like the rug): a ground and a detectable plane.</summary>
    Floor,

    /// <summary>A table top: a detectable plane above the floor.</summary>
    TableTop,

    /// <summary>A plain painted wall: nothing for a tracker to hold on to.</summary>
    BlankWall,

    /// <summary>Anything else with texture and edges (legs, shelves, books, frames).</summary>
    Furniture,
}
