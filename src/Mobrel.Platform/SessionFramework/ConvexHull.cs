using System.Numerics;

namespace Mobrel.Platform.SessionFramework;

/// <summary>Convex hulls and point-in-polygon tests for plane boundaries (x, z in the plane).</summary>
internal static class ConvexHull
{
    /// <summary>The hull counter-clockwise in (x, z) (monotone chain); collinear points dropped.</summary>
    public static List<Vector2> Of(IEnumerable<Vector2> points)
    {
        var hull = new List<Vector2>();
        Of(new List<Vector2>(points), hull);
        return hull;
    }

    private static readonly Comparison<Vector2> ByXThenY = (a, b) =>
    {
        int c = a.X.CompareTo(b.X);
        return c != 0 ? c : a.Y.CompareTo(b.Y);
    };

    /// <summary>
    /// The hull of <paramref name="p"/> into <paramref name="hull"/>, without allocating once the lists have grown:
    /// <paramref name="p"/> is sorted and its repeats removed in place.
    /// </summary>
    public static void Of(List<Vector2> p, List<Vector2> hull)
    {
        hull.Clear();
        p.Sort(ByXThenY);
        int kept = 0;
        for (int i = 0; i < p.Count; i++)
        {
            if (kept > 0 && p[kept - 1] == p[i]) continue;
            p[kept++] = p[i];
        }
        p.RemoveRange(kept, p.Count - kept);
        if (p.Count < 3)
        {
            hull.AddRange(p);
            return;
        }
        for (int k = 0; k < p.Count; k++)
        {
            var pt = p[k];
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], pt) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(pt);
        }
        int lower = hull.Count + 1;
        for (int i = p.Count - 2; i >= 0; i--)
        {
            var pt = p[i];
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], pt) <= 0) hull.RemoveAt(hull.Count - 1);
            hull.Add(pt);
        }
        hull.RemoveAt(hull.Count - 1);
    }

    /// <summary>Whether a point lies inside a counter-clockwise convex polygon (edges included).</summary>
    public static bool Contains(IReadOnlyList<Vector2> polygon, Vector2 point)
    {
        if (polygon.Count < 3) return false;
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            if (Cross(a, b, point) < -1e-6f) return false;
        }
        return true;
    }

    /// <summary>Area and centroid of a simple polygon.</summary>
    public static (float Area, Vector2 Centroid) AreaAndCentroid(IReadOnlyList<Vector2> polygon)
    {
        float a = 0;
        var c = Vector2.Zero;
        for (int i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            float cross = p.X * q.Y - q.X * p.Y;
            a += cross;
            c += (p + q) * cross;
        }
        a *= 0.5f;
        if (MathF.Abs(a) < 1e-9f)
        {
            var sum = Vector2.Zero;
            for (int i = 0; i < polygon.Count; i++) sum += polygon[i];
            return (0, polygon.Count > 0 ? sum / polygon.Count : Vector2.Zero);
        }
        return (MathF.Abs(a), c / (6 * a));
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
