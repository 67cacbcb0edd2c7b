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

    /// <summary>The hull into <paramref name="hull"/>, with <paramref name="pts"/> as reused room for the rim's corners.</summary>
    public void Hull(List<Vector2> hull, List<Vector2> pts)
    {
        pts.Clear();
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                if (seen[j * nx + i] < FramesToMap) continue;
                // Only cells on the rim of the mapped region can be hull corners.
                if (Inner(i, j)) continue;
                var c = CellCenter(i, j);
                float h = CellSize * 0.5f;
                pts.Add(Clamp(new Vector2(c.X - h, c.Y - h)));
                pts.Add(Clamp(new Vector2(c.X + h, c.Y - h)));
                pts.Add(Clamp(new Vector2(c.X + h, c.Y + h)));
                pts.Add(Clamp(new Vector2(c.X - h, c.Y + h)));
            }
        }
        ConvexHull.Of(pts, hull);
    }

    private bool Inner(int i, int j) =>
        i > 0 && j > 0 && i < nx - 1 && j < nz - 1 &&
        seen[j * nx + i - 1] >= FramesToMap && seen[j * nx + i + 1] >= FramesToMap &&
        seen[(j - 1) * nx + i] >= FramesToMap && seen[(j + 1) * nx + i] >= FramesToMap;

    private Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Surface.Min, Surface.Max);

    private Vector2 CellCenter(int i, int j) => new(Surface.Min.X + (i + 0.5f) * CellSize, Surface.Min.Y + (j + 0.5f) * CellSize);

    private int CellX(float x) => Math.Clamp((int)MathF.Floor((x - Surface.Min.X) / CellSize), 0, nx - 1);

    private int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - Surface.Min.Y) / CellSize), 0, nz - 1);
}
