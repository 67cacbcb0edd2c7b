/*
 * Compares the outline that PlaneDiscovery.Hull gives with one worked out the slow way. Reference
 * walks the whole cell grid through IsMapped and hulls every mapped cell's corners, while the
 * theory maps random patches on one surface and compares the two after each patch. The map only
 * gathers patches during a case, so separate and overlapping shapes are both met on the way.
 */
using System.Numerics;
using Mobrel.Platform.SessionFramework;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Tests.SessionFramework;

/// <summary>A surface's outline is the convex hull of every mapped cell, whatever shape the mapped patches take.</summary>
public class PlaneHullTests
{
    /// <summary>The hull of all four corners of every mapped cell, each kept inside the surface.</summary>
    private static List<Vector2> Reference(PlaneDiscovery d)
    {
        var s = d.Surface;
        var corners = new List<Vector2>();
        float h = PlaneDiscovery.CellSize * 0.5f;
        // Rounded up so that a cell cut by the far edge is still visited, and at least one so that
        // a tiny surface has a cell.
        int nx = Math.Max(1, (int)MathF.Ceiling((s.Max.X - s.Min.X) / PlaneDiscovery.CellSize));
        int nz = Math.Max(1, (int)MathF.Ceiling((s.Max.Y - s.Min.Y) / PlaneDiscovery.CellSize));
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                var c = new Vector2(s.Min.X + (i + 0.5f) * PlaneDiscovery.CellSize, s.Min.Y + (j + 0.5f) * PlaneDiscovery.CellSize);
                if (!d.IsMapped(c.X, c.Y)) continue;
                foreach (var o in new[] { new Vector2(-h, -h), new Vector2(h, -h), new Vector2(h, h), new Vector2(-h, h) })
                    corners.Add(Vector2.Clamp(c + o, s.Min, s.Max));
            }
        }
        return ConvexHull.Of(corners);
    }

    [Theory]
    [InlineData(1, 1, 0.05f)]
    [InlineData(2, 3, 0.12f)]
    [InlineData(3, 6, 0.2f)]
    [InlineData(4, 12, 0.08f)]
    [InlineData(5, 2, 0.45f)]
    public void The_outline_matches_the_hull_of_every_mapped_cell(int seed, int patches, float radius)
    {
        // Bounds off the cell grid, so the rim cells are cut by the surface's edge.
        var surface = new PlaneSurface("test", SurfaceKind.Floor, 0, new Vector2(-1.23f, -0.87f), new Vector2(1.31f, 1.49f));
        var d = new PlaneDiscovery(surface);
        // A fixed seed puts the patches of a case in the same places on each run, so a failure can
        // be repeated.
        var random = new Random(seed);
        var hull = new List<Vector2>();
        var scratch = new List<Vector2>();
        long frame = 0;
        for (int p = 0; p < patches; p++)
        {
            float x = surface.Min.X + (float)random.NextDouble() * (surface.Max.X - surface.Min.X);
            float z = surface.Min.Y + (float)random.NextDouble() * (surface.Max.Y - surface.Min.Y);
            // A cell is mapped only after FramesToMap sightings, so each spot is observed that
            // often, with a frame number that keeps rising across patches.
            for (int f = 0; f < PlaneDiscovery.FramesToMap; f++) d.Observe(x, z, radius, frame++);

            // Both lists are reused from patch to patch, so Hull has to replace what the last call
            // left in them.
            d.Hull(hull, scratch);
            var expected = Reference(d);
            // Compares exact floats in order, so both ways must agree on the first corner and the
            // direction round.
            Assert.Equal(expected, hull);
            Assert.True(hull.Count <= d.MaxHullCorners, $"{hull.Count} corners, room for {d.MaxHullCorners}");
            Assert.True(scratch.Count <= d.MaxHullCorners, $"{scratch.Count} rim points, room for {d.MaxHullCorners}");
        }
        // Shows that something with an area was mapped; otherwise two empty lists could pass as
        // equal.
        Assert.True(hull.Count >= 3);
    }
}
