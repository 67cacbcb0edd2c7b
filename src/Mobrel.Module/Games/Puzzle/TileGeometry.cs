using System.Numerics;

namespace Mobrel.Module.Games.Puzzle;

/// <summary>
/// Where a tile sits on the board and which share of the picture it shows. The board spans −1 to +1 on both axes
/// of its parent; row 0 is the top row and shows the top strip of the picture.
/// </summary>
internal static class TileGeometry
{
    /// <summary>Centre of the tile whose home is (row, column), in the board's local space.</summary>
    public static Vector3 LocalPosition(int row, int column, int size)
    {
        float w = 1f / size;
        return new Vector3(-1f + w * (2 * column + 1), 1f - w * (2 * row + 1), 0f);
    }

    /// <summary>Side of a tile: two shares of the board's half-width, less the gap between neighbours.</summary>
    public static Vector3 LocalScale(int size, float gap)
    {
        float s = 2f / size - gap;
        return new Vector3(s, s, s);
    }

    /// <summary>
    /// Texture coordinates for the quad's vertices in the order bottom-left, bottom-right, top-left, top-right: the
    /// tile's share of the picture with half a gap trimmed from every side, so neighbours never bleed into each other.
    /// </summary>
    public static Vector2[] TextureCoordinates(int row, int column, int size, float gap)
    {
        float w = 1f / size;
        float u0 = w * column + gap / 2f;
        float u1 = w * (column + 1) - gap / 2f;
        float v0 = 1f - w * (row + 1) + gap / 2f;
        float v1 = 1f - w * row - gap / 2f;
        return new[] { new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u0, v1), new Vector2(u1, v1) };
    }
}
