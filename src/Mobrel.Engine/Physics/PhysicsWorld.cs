/*
 * Answers ray and point queries by brute force, with no spatial index. Each query calls Gather,
 * which refills both collider lists from the engine's live objects, then filters by layer and
 * tests what remains. The lists are shared by all queries, so one query must finish before the
 * next begins.
 */
using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Physics;

/// <summary>Ray casts and 2-D point queries over the live colliders of one engine.</summary>
public sealed class PhysicsWorld
{
    private readonly GameEngine engine;
    private readonly List<Collider> colliders = new();
    private readonly List<BoxCollider2D> colliders2D = new();

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/>, on the layers of the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        bool any = false;
        float best = float.PositiveInfinity;
        Gather();
        foreach (var c in colliders)
        {
            // The mask holds one bit per layer: layer 3 gives 1 << 3 = 8, so a mask of 8 admits it
            // and a mask of 4 does not.
            if (((1 << c.SceneObject.Layer) & layerMask) == 0) continue;
            if (!c.Raycast(ray, maxDistance, out var h)) continue;
            // Strictly less, so on equal distances the collider gathered first wins.
            if (h.Distance < best)
            {
                best = h.Distance;
                hit = h;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        var list = new List<RaycastHit>();
        Gather();
        foreach (var c in colliders)
        {
            if (((1 << c.SceneObject.Layer) & layerMask) == 0) continue;
            // A collider adds at most one hit, the one its own Raycast reports, even if the ray
            // crosses it several times.
            if (c.Raycast(ray, maxDistance, out var h)) list.Add(h);
        }
        // List.Sort is not stable, so hits at equal distance may come out in any order.
        list.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return list;
    }

    /// <summary>The first 2-D collider (in scene order) containing the world point.</summary>
    public BoxCollider2D? OverlapPoint(Vector2 worldPoint, int layerMask = Layers.DefaultRaycastMask)
    {
        Gather();
        BoxCollider2D? found = null;
        foreach (var c in colliders2D)
        {
            if (((1 << c.SceneObject.Layer) & layerMask) == 0) continue;
            if (c.OverlapPoint(worldPoint)) { found = c; break; }
        }
        return found;
    }

    private void Gather()
    {
        colliders.Clear();
        colliders2D.Clear();
        engine.VisitLive(gather ??= GatherOne);
    }

    /// <summary>
    /// Keeps the delegate after the first query, so later ones do not allocate it again.
    /// </summary>
    private Func<SceneObject, bool>? gather;

    private bool GatherOne(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        foreach (var c in o.Components)
        {
            // BoxCollider2D derives from Component rather than Collider, so it needs its own
            // branch and rays never see it.
            if (c is Collider col && col.IsQueryable) colliders.Add(col);
            else if (c is BoxCollider2D c2 && c2.IsQueryable) colliders2D.Add(c2);
        }
        return false;
    }
}
