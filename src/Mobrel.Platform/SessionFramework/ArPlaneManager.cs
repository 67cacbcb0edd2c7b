using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Device;
using Mobrel.Platform.World;

namespace Mobrel.Platform.SessionFramework;

/// <summary>
/// Finds the room's horizontal surfaces (floor, table) as planes once they have been in view for a moment while
/// tracking is normal, grows them as more is seen, and raises <see cref="PlanesChanged"/> for each frame in which
/// planes were added, grew or were removed (a session reset removes them all). Sits on the camera rig.
/// </summary>
public sealed class ArPlaneManager : Behaviour
{
    /// <summary>Surfaces further than this from the camera are not mapped.</summary>
    public const float MaxRange = 4f;

    private const int RaysAcross = 12, RaysDown = 21;

    private readonly List<ArPlane> planes = new();
    private readonly Dictionary<PlaneSurface, ArPlane> bySurface = new();
    private readonly Dictionary<PlaneSurface, int> shownVersion = new();
    private readonly HashSet<Mesh> ownedMeshes = new(ReferenceEqualityComparer.Instance);
    // The room-space hull each plane was last shaped from: a plane that grew only inside keeps its shape and mesh.
    private readonly Dictionary<PlaneSurface, List<Vector2>> shownHull = new();
    private readonly List<Vector2> hullScratch = new();
    private readonly List<Vector2> cornerScratch = new();
    private List<PlaneDiscovery> discoveries = new();
    private DeviceWorld? world;
    private ArCameraRig? rig;
    private Material? material;
    private int generation;
    private ulong nextId = 1;

    /// <summary>Optional template for each plane's object (its mesh renderer, if any, gets the plane's mesh).</summary>
    public SceneObject? PlaneTemplate { get; set; }

    /// <summary>Whether the planes are drawn.</summary>
    public bool ShowPlanes { get; set; } = true;

    /// <summary>The planes found so far.</summary>
    public IReadOnlyList<ArPlane> Planes => planes;

    public int PlaneCount => planes.Count;

    public event Action<PlanesChangedEventArgs>? PlanesChanged;

    internal IReadOnlyList<PlaneDiscovery> Discoveries => discoveries;

    public ArPlane? GetPlane(TrackableId id)
    {
        foreach (var p in planes) if (p.TrackableId == id) return p;
        return null;
    }

    private readonly List<ArPlane> addedScratch = new();
    private readonly List<ArPlane> updatedScratch = new();
    private readonly List<ArPlane> removedScratch = new();
    private readonly ChangeSnapshots<ArPlane, PlanesChangedEventArgs> snapshots = new(static (a, u, r) => new PlanesChangedEventArgs(a, u, r));

    protected override void OnCreate()
    {
        world = DevicePlatform.Of(Engine);
        rig = GetComponent<ArCameraRig>();
        discoveries = world.Room.PlaneSurfaces.Select(s => new PlaneDiscovery(s)).ToList();
        // Room for the largest outline from the start: the shaping lists never grow as the camera looks around.
        int corners = 0;
        foreach (var d in discoveries) corners = Math.Max(corners, d.MaxHullCorners);
        hullScratch.Capacity = corners;
        cornerScratch.Capacity = corners;
        // A plane a surface: the frame's lists have room for all of them.
        addedScratch.Capacity = updatedScratch.Capacity = removedScratch.Capacity = discoveries.Count;
        generation = world.Tracking.Generation;
    }

    protected override void Update()
    {
        var w = world!;
        w.Tick();
        // Reused each frame; the event gets a read-only snapshot, and only in frames where something changed.
        var added = addedScratch;
        var updated = updatedScratch;
        var removed = removedScratch;
        added.Clear();
        updated.Clear();
        removed.Clear();
        if (w.Tracking.Generation != generation)
        {
            generation = w.Tracking.Generation;
            RemoveAll(removed);
        }
        bool canTrack = ArSession.CanTrack(Engine, w) && Alive(rig);
        if (canTrack && w.Tracking.Quality == TrackingQuality.Normal) Observe(w);
        if (canTrack)
        {
            foreach (var d in discoveries)
            {
                if (d.MappedCount < PlaneDiscovery.MinMappedCells) continue;
                if (shownVersion.TryGetValue(d.Surface, out var v) && v == d.Version) continue;
                shownVersion[d.Surface] = d.Version;
                if (bySurface.TryGetValue(d.Surface, out var plane))
                {
                    Shape(plane, d);
                    updated.Add(plane);
                }
                else
                {
                    plane = CreatePlane(d);
                    added.Add(plane);
                }
            }
        }
        var state = !canTrack ? TrackingState.None : w.Tracking.Quality == TrackingQuality.Normal ? TrackingState.Tracking : TrackingState.Limited;
        foreach (var p in planes)
        {
            if (p.TrackingState != state && !added.Contains(p) && !updated.Contains(p)) updated.Add(p);
            p.TrackingState = state;
            SetVisible(p, ShowPlanes);
        }
        if (added.Count > 0 || updated.Count > 0 || removed.Count > 0)
            PlanesChanged?.Invoke(snapshots.Of(added, updated, removed));
        foreach (var p in removed) Engine.Destroy(p.SceneObject);
        added.Clear();
        updated.Clear();
        removed.Clear();
    }

    /// <summary>Shows or hides every plane's object.</summary>
    public void SetTrackablesActive(bool active)
    {
        ShowPlanes = active;
        foreach (var p in planes) SetVisible(p, active);
    }

    private void Observe(DeviceWorld w)
    {
        var view = w.View;
        long frame = Engine.Time.FrameCount;
        float step = view.VerticalFov * MathUtil.Deg2Rad / RaysDown;
        for (int j = 0; j < RaysDown; j++)
        {
            for (int i = 0; i < RaysAcross; i++)
            {
                var dir = view.Direction((i + 0.5f) / RaysAcross, (j + 0.5f) / RaysDown);
                var hit = w.Room.Raycast(view.Pose.Position, dir, MaxRange);
                if (hit is not { } h || !h.IsOnHorizontalSurface) continue;
                // A surface seen at a grazing angle gives too little to map.
                if (-dir.Y < 0.2f) continue;
                var kind = h.Solid.Kind;
                foreach (var d in discoveries)
                {
                    if (d.Surface.Kind != kind || !d.Surface.Contains(h.Point.X, h.Point.Z)) continue;
                    d.Observe(h.Point.X, h.Point.Z, h.Distance * step * 0.75f + 0.04f, frame);
                    break;
                }
            }
        }
    }

    private ArPlane CreatePlane(PlaneDiscovery d)
    {
        SceneObject o;
        if (PlaneTemplate is not null)
        {
            o = Engine.Instantiate(PlaneTemplate, rig!.TrackablesParent);
        }
        else
        {
            o = Engine.CreateObject("AR Plane", rig!.TrackablesParent);
            o.AddComponent<MeshRenderer>().Material = material ??= PlaneVisual.CreateMaterial();
        }
        o.Layer = Layers.NameToLayer("Planes");
        var plane = o.GetComponent<ArPlane>() ?? o.AddComponent<ArPlane>();
        plane.TrackableId = new TrackableId(nextId++);
        plane.Classification = d.Surface.Kind == SurfaceKind.TableTop ? PlaneClassification.Table : PlaneClassification.Floor;
        o.Name = $"AR Plane {plane.Classification} {plane.TrackableId}";
        plane.ReserveBoundary(d.MaxHullCorners);
        bySurface[d.Surface] = plane;
        planes.Add(plane);
        Shape(plane, d);
        return plane;
    }

    private void Shape(ArPlane plane, PlaneDiscovery d)
    {
        var hull = hullScratch;
        d.Hull(hull, cornerScratch);
        if (!shownHull.TryGetValue(d.Surface, out var shown)) shownHull[d.Surface] = shown = new List<Vector2>(d.MaxHullCorners);
        else if (Same(shown, hull)) return;
        shown.Clear();
        shown.AddRange(hull);
        var (_, centroid) = ConvexHull.AreaAndCentroid(hull);
        var pose = rig!.ToWorld(new Pose(new Vector3(centroid.X, d.Surface.Height, centroid.Y), Quaternion.Identity));
        plane.Transform.Position = pose.Position;
        plane.Transform.Rotation = pose.Rotation;
        plane.SetBoundary(hull, centroid);
        var renderer = plane.GetComponent<MeshRenderer>();
        if (renderer is null) return;
        // A template's own mesh is shared with the template; only meshes made here are rebuilt in place.
        var mesh = renderer.Mesh is { } m && ownedMeshes.Contains(m) ? m : null;
        renderer.Mesh = PlaneVisual.BuildMesh(plane.Boundary, centroid, mesh, PlaneVisual.ReservedCorners);
        ownedMeshes.Add(renderer.Mesh);
    }

    private static bool Same(List<Vector2> a, List<Vector2> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    private void RemoveAll(List<ArPlane> removed)
    {
        removed.AddRange(planes);
        foreach (var p in planes) if (p.GetComponent<MeshRenderer>()?.Mesh is { } m) ownedMeshes.Remove(m);
        planes.Clear();
        bySurface.Clear();
        shownVersion.Clear();
        shownHull.Clear();
        snapshots.Forget();
        foreach (var d in discoveries) d.Clear();
    }

    private static void SetVisible(ArPlane p, bool visible)
    {
        var r = p.GetComponent<MeshRenderer>();
        if (r is not null) r.Enabled = visible;
    }
}
