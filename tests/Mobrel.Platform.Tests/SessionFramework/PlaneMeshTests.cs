using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.SessionFramework;
using Mobrel.Platform.Tests.Support;

namespace Mobrel.Platform.Tests.SessionFramework;

/// <summary>A plane's drawn patch follows its boundary and is rebuilt in place as the plane grows.</summary>
public class PlaneMeshTests
{
    private static List<Vector2> Polygon(int corners, float radius)
    {
        var p = new List<Vector2>();
        for (int i = 0; i < corners; i++)
        {
            float a = i * MathF.Tau / corners;
            p.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return p;
    }

    /// <summary>Area of the triangles seen from above, each checked to face up.</summary>
    private static float CoveredArea(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float area = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector2 a = new(v[t[i]].X, v[t[i]].Z), b = new(v[t[i + 1]].X, v[t[i + 1]].Z), c = new(v[t[i + 2]].X, v[t[i + 2]].Z);
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // Wound to face up: clockwise in (x, z); a triangle the other way round would face down and be culled.
            Assert.True(cross <= 1e-6f, $"triangle {i / 3} faces down ({cross})");
            area -= cross * 0.5f;
        }
        return area;
    }

    [Theory]
    [InlineData(4, 5, true)]
    [InlineData(5, 8, true)]
    [InlineData(6, 12, false)]
    [InlineData(30, 5, false)]
    public void The_patch_covers_the_boundary_and_keeps_its_arrays_while_the_corners_fit(int before, int after, bool sameArrays)
    {
        var first = Polygon(before, 0.5f);
        var mesh = PlaneVisual.BuildMesh(first, Vector2.Zero, null);
        Assert.Equal(ConvexHull.AreaAndCentroid(first).Area, CoveredArea(mesh), 4);
        var vertices = mesh.Vertices;
        int version = mesh.Version;

        var grown = Polygon(after, 0.8f);
        var again = PlaneVisual.BuildMesh(grown, new Vector2(1, 2), mesh);

        Assert.Same(mesh, again);
        Assert.True(mesh.Version > version, "the mesh is marked changed for a new upload");
        Assert.Equal(sameArrays, ReferenceEquals(vertices, mesh.Vertices));
        Assert.Equal(ConvexHull.AreaAndCentroid(grown).Area, CoveredArea(mesh), 4);
        // Every vertex lies on the boundary or inside it, the spare corners too.
        Assert.All(mesh.Vertices, p => Assert.True(ConvexHull.Contains(grown, new Vector2(p.X, p.Z)) || grown.Any(g => Vector2.Distance(g, new Vector2(p.X, p.Z)) < 1e-4f)));
        Assert.All(mesh.Vertices, p => Assert.Equal(PlaneVisual.Lift, p.Y));
    }

    [Fact]
    public void A_floor_growing_while_the_camera_turns_keeps_one_mesh_that_matches_its_boundary()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadSessionScene(engine);
        world.Rig.Set(new Vector3(0, 1.4f, -1.6f), 0, 55);
        engine.Run(110, TestDevice.Dt);
        var floor = Assert.Single(scene.Planes.Planes);
        var renderer = floor.GetComponent<MeshRenderer>()!;
        var mesh = renderer.Mesh!;
        int rebuilt = 0, kept = 0, lastVersion = mesh.Version;
        var lastBoundary = floor.Boundary.ToList();
        scene.Planes.PlanesChanged += e =>
        {
            if (!e.Updated.Contains(floor)) return;
            bool outlineChanged = !floor.Boundary.SequenceEqual(lastBoundary);
            // Rebuilt exactly when the outline changed: cells mapped inside the patch leave the mesh alone.
            Assert.Equal(outlineChanged, mesh.Version != lastVersion);
            if (outlineChanged) rebuilt++;
            else kept++;
            lastVersion = mesh.Version;
            lastBoundary = floor.Boundary.ToList();
        };

        for (int i = 0; i < 60; i++)
        {
            world.Rig.Turn(-1f, 0);
            engine.Step(TestDevice.Dt);
        }

        Assert.Same(mesh, renderer.Mesh);
        Assert.True(rebuilt > 0, $"the mesh followed the plane as it grew ({rebuilt} rebuilt, {kept} kept)");
        Assert.Equal(floor.Area, CoveredArea(mesh), 3);
    }
}
