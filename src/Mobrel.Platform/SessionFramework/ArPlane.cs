using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Platform.SessionFramework;

/// <summary>
/// A detected plane: an object under the rig's trackables, at the plane's centre with +Y along its normal. Its
/// boundary is a convex polygon in the plane's own x and z (around the centre), growing as more of the surface is
/// seen. The plane manager creates, updates and removes these.
/// </summary>
public sealed class ArPlane : Component
{
    private readonly List<Vector2> boundary = new();

    public TrackableId TrackableId { get; internal set; }

    public PlaneAlignment Alignment { get; internal set; } = PlaneAlignment.HorizontalUp;

    public PlaneClassification Classification { get; internal set; }

    public TrackingState TrackingState { get; internal set; } = TrackingState.Tracking;

    /// <summary>The boundary polygon (counter-clockwise) in the plane's x and z, around its centre.</summary>
    public IReadOnlyList<Vector2> Boundary => boundary;

    /// <summary>Smallest x and z of the boundary, in the plane's frame.</summary>
    public Vector2 BoundsMin { get; private set; }

    /// <summary>Largest x and z of the boundary, in the plane's frame.</summary>
    public Vector2 BoundsMax { get; private set; }

    /// <summary>Width (x) and depth (z) of the rectangle that bounds the boundary.</summary>
    public Vector2 Size => BoundsMax - BoundsMin;

    public float Area { get; private set; }

    /// <summary>The plane's centre and orientation in world space.</summary>
    public Pose Pose => new(Transform.Position, Transform.Rotation);

    public Vector3 Center => Transform.Position;

    public Vector3 Normal => Transform.Up;

    /// <summary>The boundary's corners in world space.</summary>
    public IEnumerable<Vector3> WorldBoundary() => boundary.Select(b => Transform.TransformPoint(new Vector3(b.X, 0, b.Y)));

    /// <summary>Whether a point of the plane (its own x and z) lies inside the boundary polygon.</summary>
    public bool ContainsInPolygon(Vector2 local) => ConvexHull.Contains(boundary, local);

    public bool ContainsInBounds(Vector2 local) =>
        local.X >= BoundsMin.X && local.X <= BoundsMax.X && local.Y >= BoundsMin.Y && local.Y <= BoundsMax.Y;

    /// <summary>Makes room for <paramref name="corners"/> boundary corners, so the outline grows in place.</summary>
    internal void ReserveBoundary(int corners) => boundary.EnsureCapacity(corners);

    /// <summary>Sets the boundary to the room-space <paramref name="hull"/> less <paramref name="offset"/>, in place.</summary>
    internal void SetBoundary(List<Vector2> hull, Vector2 offset)
    {
        boundary.Clear();
        if (hull.Count == 0)
        {
            BoundsMin = BoundsMax = Vector2.Zero;
            Area = 0;
            return;
        }
        var min = hull[0] - offset;
        var max = min;
        for (int i = 0; i < hull.Count; i++)
        {
            var p = hull[i] - offset;
            boundary.Add(p);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
        Area = ConvexHull.AreaAndCentroid(boundary).Area;
    }
}
