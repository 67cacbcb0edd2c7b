using System.Numerics;
using Mobrel.Platform.World;

namespace Mobrel.Platform.SessionFramework;

/// <summary>
/// What the session has seen of one horizontal surface: a grid of 10 cm cells, each counting the frames it was in
/// view. A cell seen in enough frames is mapped; the plane is the hull of the mapped cells, so it appears a moment
/// after the surface comes into view and grows as the camera looks around.
/// </summary>
internal sealed class PlaneDiscovery
{
    public const float CellSize = 0.1f;

    /// <summary>Frames a cell must be seen before it belongs to the plane.</summary>
    public const int FramesToMap = 12;

    /// <summary>Frames a cell must be seen before ray casts may hit it as an estimated plane.</summary>
    public const int FramesToEstimate = 3;

    /// <summary>Mapped cells needed before the plane is reported (0.12 m²).</summary>
    public const int MinMappedCells = 12;

    private readonly int nx, nz;
    private readonly int[] seen;
    private readonly long[] lastFrame;

    public PlaneDiscovery(PlaneSurface surface)
    {
        Surface = surface;
        nx = Math.Max(1, (int)MathF.Ceiling((surface.Max.X - surface.Min.X) / CellSize));
        nz = Math.Max(1, (int)MathF.Ceiling((surface.Max.Y - surface.Min.Y) / CellSize));
        seen = new int[nx * nz];
        lastFrame = new long[nx * nz];
        Array.Fill(lastFrame, -1);
    }

    public PlaneSurface Surface { get; }

    public int MappedCount { get; private set; }

    /// <summary>Bumped whenever a cell becomes mapped (the plane has grown).</summary>
    public int Version { get; private set; }

    /// <summary>Counts one frame of sight for every cell within <paramref name="radius"/> of (x, z).</summary>
    public void Observe(float x, float z, float radius, long frame)
    {
        int i0 = CellX(x - radius), i1 = CellX(x + radius), j0 = CellZ(z - radius), j1 = CellZ(z + radius);
        float r2 = (radius + CellSize * 0.5f) * (radius + CellSize * 0.5f);
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                var c = CellCenter(i, j);
                float dx = c.X - x, dz = c.Y - z;
                if (dx * dx + dz * dz > r2) continue;
                int k = j * nx + i;
                if (lastFrame[k] == frame) continue;
                lastFrame[k] = frame;
                seen[k]++;
                if (seen[k] == FramesToMap)
                {
                    MappedCount++;
                    Version++;
                }
            }
        }
    }

    /// <summary>The cell under (x, z) has been seen long enough for an estimated hit.</summary>
    public bool IsEstimated(float x, float z) => Surface.Contains(x, z) && seen[CellZ(z) * nx + CellX(x)] >= FramesToEstimate;

    public bool IsMapped(float x, float z) => Surface.Contains(x, z) && seen[CellZ(z) * nx + CellX(x)] >= FramesToMap;

    public void Clear()
    {
        Array.Clear(seen);
        Array.Fill(lastFrame, -1);
        MappedCount = 0;
        Version++;
    }

    /// <summary>The convex hull (x, z in room coordinates, counter-clockwise) of the mapped cells.</summary>
    public List<Vector2> Hull()
    {
        var hull = new List<Vector2>();
        Hull(hull, new List<Vector2>());
        return hull;
    }

    /// <summary>
    /// Most corners <see cref="Hull(List{Vector2}, List{Vector2})"/> can give or need room for: four a row of cells.
    /// Lists of this capacity never grow while the plane does.
    /// </summary>
    public int MaxHullCorners => 4 * nz;

    /// <summary>The hull into <paramref name="hull"/>, with <paramref name="pts"/> as reused room for the rim's corners.</summary>
    public void Hull(List<Vector2> hull, List<Vector2> pts)
    {
        pts.Clear();
        float h = CellSize * 0.5f;
        for (int j = 0; j < nz; j++)
        {
            // Only the outer corners of a row's first and last mapped cells can be hull corners: every other corner
            // of the row lies on the line between them (clamping keeps that, as it moves each coordinate alone).
            int row = j * nx, first = -1, last = -1;
            for (int i = 0; i < nx; i++)
            {
                if (seen[row + i] < FramesToMap) continue;
                if (first < 0) first = i;
                last = i;
            }
            if (first < 0) continue;
            var a = CellCenter(first, j);
            var b = CellCenter(last, j);
            pts.Add(Clamp(new Vector2(a.X - h, a.Y - h)));
            pts.Add(Clamp(new Vector2(b.X + h, b.Y - h)));
            pts.Add(Clamp(new Vector2(b.X + h, b.Y + h)));
            pts.Add(Clamp(new Vector2(a.X - h, a.Y + h)));
        }
        ConvexHull.Of(pts, hull);
    }

    private Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Surface.Min, Surface.Max);

    private Vector2 CellCenter(int i, int j) => new(Surface.Min.X + (i + 0.5f) * CellSize, Surface.Min.Y + (j + 0.5f) * CellSize);

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - Surface.Min.X) / CellSize), 0, nx - 1);

    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - Surface.Min.Y) / CellSize), 0, nz - 1);
}
