/*
 * Computes the colour of the light at a point with a given normal, for MeshBuilder to bake into
 * vertices and for DeviceCameraCapture to shade what its rays hit. At adds ambient light, skylight
 * from the window and the share of sun found by SunShare, then scales the sum by Occlusion and
 * caps each channel at 1. The room is consulted only for sun shadows.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.World;

namespace Mobrel.Platform.Visuals;

/// <summary>
/// Light baked into the room's vertex colours: a warm ambient, daylight from the west window falling off into the
/// room, a patch of low sun on the floor (the table casting its shadow), and darker corners.
/// </summary>
internal sealed class RoomLight
{
    private static readonly Vector3 WindowCenter = new(-RoomLayout.HalfWidth, 1.5f, -0.2f);
    private static readonly Vector3[] SunDirections =
    {
        Vector3.Normalize(new Vector3(0.85f, -0.6f, 0.28f)),
        Vector3.Normalize(new Vector3(0.85f, -0.56f, 0.24f)),
        Vector3.Normalize(new Vector3(0.85f, -0.64f, 0.32f)),
        Vector3.Normalize(new Vector3(0.85f, -0.58f, 0.34f)),
        Vector3.Normalize(new Vector3(0.85f, -0.62f, 0.22f)),
    };

    private readonly RoomLayout room;

    public RoomLight(RoomLayout room) => this.room = room;

    public Color At(Vector3 p, Vector3 n)
    {
        var ambient = new Vector3(0.74f, 0.7f, 0.64f);
        var toWindow = WindowCenter - p;
        float dist = toWindow.Length();
        // The lower bound on the distance avoids a division by zero at the window's centre.
        float lambert = MathF.Max(0, Vector3.Dot(n, toWindow / MathF.Max(dist, 1e-3f)));
        // Falls off with the square of the distance: at 5 m the divisor is 1 + 0.12 * 25 = 4.
        var sky = new Vector3(0.34f, 0.31f, 0.26f) * lambert / (1f + 0.12f * dist * dist);
        var sun = Vector3.Zero;
        // The sun travels down and towards +X, so only upward faces and those turned to the window
        // wall are tested.
        if (n.Y > 0.5f || n.X < -0.5f) sun = new Vector3(0.42f, 0.32f, 0.15f) * SunShare(p, n);
        float ao = Occlusion(p, n);
        var c = (ambient + sky + sun) * ao;
        return new Color(MathF.Min(1f, c.X), MathF.Min(1f, c.Y), MathF.Min(1f, c.Z));
    }

    /// <summary>
    /// Share of the five slightly spread sun directions that reach the point, in steps of 0.2,
    /// which softens the edges of the patch.
    /// </summary>
    private float SunShare(Vector3 p, Vector3 n)
    {
        int lit = 0;
        foreach (var d in SunDirections)
        {
            if (Vector3.Dot(n, -d) <= 0) continue;
            // Steps back along the ray to the window wall's plane.
            float t = (p.X + RoomLayout.HalfWidth) / d.X;
            if (t <= 0) continue;
            var q = p - d * t;
            // The opening's bounds, centred on WindowCenter; keep the two in step.
            if (q.Y < 0.95f || q.Y > 2.05f || q.Z < -1.05f || q.Z > 0.65f) continue;
            // Both ends are moved off their surfaces so that these do not block the ray.
            if (room.LineOfSight(p + n * 0.02f, q + new Vector3(0.05f, 0, 0))) lit++;
        }
        return lit / (float)SunDirections.Length;
    }

    /// <summary>
    /// Factor for darkening near edges: a floor point touching a wall keeps 0.75, one 0.35 m away
    /// about 0.91.
    /// </summary>
    private float Occlusion(Vector3 p, Vector3 n)
    {
        float ao = 1f;
        float dx = RoomLayout.HalfWidth - MathF.Abs(p.X), dz = RoomLayout.HalfDepth - MathF.Abs(p.Z);
        float wall = MathF.Min(dx, dz);
        float floorDist = p.Y, ceilDist = RoomLayout.WallHeight - p.Y;
        // Corners where two surfaces meet collect less light.
        if (n.Y > 0.5f) ao *= 1f - 0.25f * MathF.Exp(-wall / 0.35f);
        else if (n.Y < -0.5f) ao *= 1f - 0.2f * MathF.Exp(-wall / 0.5f);
        else
        {
            ao *= 1f - 0.2f * MathF.Exp(-floorDist / 0.3f) - 0.12f * MathF.Exp(-ceilDist / 0.3f);
            // A wall facing X runs along Z, so its corners are measured by dz.
            float along = MathF.Abs(n.X) > 0.5f ? dz : dx;
            ao *= 1f - 0.18f * MathF.Exp(-along / 0.3f);
        }
        // Under the table the floor lies in its shade.
        if (n.Y > 0.5f && p.Y < RoomLayout.TableHeight - 0.1f)
        {
            // Distance outside the table's outline, zero beneath it, where the factor is 0.7. The
            // Y of TableMin and TableMax holds Z.
            float ux = MathF.Max(0, MathF.Max(RoomLayout.TableMin.X - p.X, p.X - RoomLayout.TableMax.X));
            float uz = MathF.Max(0, MathF.Max(RoomLayout.TableMin.Y - p.Z, p.Z - RoomLayout.TableMax.Y));
            float outside = MathF.Sqrt(ux * ux + uz * uz);
            ao *= 1f - 0.3f * MathF.Exp(-outside / 0.2f);
        }
        return ao;
    }
}
