using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Physics;
using Mobrel.Platform.Device;
using Mobrel.Platform.World;

namespace Mobrel.Platform.SessionFramework;

/// <summary>
/// Ray casts from a screen point (or a world ray) against what the session has found: detected planes (inside
/// their polygon, inside their bounds, or — where the device supports it, see
/// <see cref="Device.DeviceSettings.InfinitePlaneHits"/> — extended without end), surfaces glimpsed but not yet
/// detected (estimated planes), textured points of the room (feature points) and tracked images. Hits come nearest
/// first. Sits on the camera rig, next to the plane and tracked-image managers it asks.
/// </summary>
public sealed class ArRaycaster : Behaviour
{
    /// <summary>Feature points and estimated planes are found only this close.</summary>
    public const float MaxFeatureRange = 5f;

    private DeviceWorld? world;
    private ArCameraRig? rig;

    protected override void OnCreate()
    {
        world = DevicePlatform.Of(Engine);
        rig = GetComponent<ArCameraRig>();
    }

    /// <summary>
    /// Casts through a screen point (pixels, origin bottom left) of the rig's camera; fills <paramref name="hits"/>
    /// (cleared first) and says whether anything was hit.
    /// </summary>
    public bool Raycast(Vector2 screenPoint, List<ArRaycastHit> hits, TrackableKinds kinds = TrackableKinds.All)
    {
        ArgumentNullException.ThrowIfNull(hits);
        hits.Clear();
        var cam = rig?.Camera;
        if (!Alive(rig) || !Alive(cam)) return false;
        return Raycast(cam.ScreenPointToRay(screenPoint), hits, kinds);
    }

    /// <summary>Casts a world-space ray; fills <paramref name="hits"/> (cleared first) nearest first.</summary>
    public bool Raycast(Ray ray, List<ArRaycastHit> hits, TrackableKinds kinds = TrackableKinds.All)
    {
        ArgumentNullException.ThrowIfNull(hits);
        hits.Clear();
        var w = world ??= DevicePlatform.Of(Engine);
        w.Tick();
        if (!Alive(rig) || !ArSession.CanTrack(Engine, w) || !w.Tracking.HasPose) return false;
        var origin = rig.ToRoom(ray.Origin);
        var dir = Vector3.Normalize(rig.DirectionToRoom(ray.Direction));
        var planeManager = GetComponent<ArPlaneManager>();
        if (!w.Settings.InfinitePlaneHits) kinds &= ~TrackableKinds.PlaneWithinInfinity;
        if (planeManager is not null && (kinds & (TrackableKinds.PlaneWithinPolygon | TrackableKinds.PlaneWithinBounds | TrackableKinds.PlaneWithinInfinity)) != 0)
        {
            var planes = planeManager.Planes;
            for (int i = 0; i < planes.Count; i++) CastPlane(planes[i], origin, dir, kinds, hits);
        }
        var roomHit = w.Room.Raycast(origin, dir, MaxFeatureRange);
        if ((kinds & TrackableKinds.PlaneEstimated) != 0 && planeManager is not null && roomHit is { IsOnHorizontalSurface: true } rh)
        {
            var discoveries = planeManager.Discoveries;
            for (int di = 0; di < discoveries.Count; di++)
            {
                var d = discoveries[di];
                if (d.Surface.Kind != rh.Solid.Kind || !d.IsEstimated(rh.Point.X, rh.Point.Z) || MathF.Abs(dir.Y) < 1e-6f) continue;
                // On the surface's plane (the rug lies a few millimetres above the floor's).
                var point = origin + dir * ((d.Surface.Height - origin.Y) / dir.Y);
                var id = TrackableId.Invalid;
                var classification = Classify(d.Surface);
                var known = planeManager.Planes;
                for (int pi = 0; pi < known.Count; pi++)
                {
                    if (known[pi].Classification != classification) continue;
                    id = known[pi].TrackableId;
                    break;
                }
                hits.Add(MakeHit(new Pose(point, Quaternion.Identity), origin, TrackableKinds.PlaneEstimated, id));
                break;
            }
        }
        if ((kinds & TrackableKinds.FeaturePoint) != 0 && roomHit is { } fh && fh.Solid.Kind != SurfaceKind.BlankWall)
            hits.Add(MakeHit(new Pose(fh.Point, Quaternion.Identity), origin, TrackableKinds.FeaturePoint, TrackableId.Invalid));
        var imageManager = GetComponent<ArTrackedImageManager>();
        if ((kinds & TrackableKinds.Image) != 0 && imageManager is not null)
        {
            foreach (var image in imageManager.Trackables) CastImage(image, origin, dir, hits);
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.Count > 0;
    }

    private void CastPlane(ArPlane plane, Vector3 origin, Vector3 dir, TrackableKinds kinds, List<ArRaycastHit> hits)
    {
        var center = rig!.ToRoom(plane.Transform.Position);
        if (MathF.Abs(dir.Y) < 1e-6f) return;
        float t = (center.Y - origin.Y) / dir.Y;
        if (t <= 0) return;
        var p = origin + dir * t;
        var local = new Vector2(p.X - center.X, p.Z - center.Z);
        TrackableKinds kind;
        if ((kinds & TrackableKinds.PlaneWithinPolygon) != 0 && plane.ContainsInPolygon(local)) kind = TrackableKinds.PlaneWithinPolygon;
        else if ((kinds & TrackableKinds.PlaneWithinBounds) != 0 && plane.ContainsInBounds(local)) kind = TrackableKinds.PlaneWithinBounds;
        else if ((kinds & TrackableKinds.PlaneWithinInfinity) != 0) kind = TrackableKinds.PlaneWithinInfinity;
        else return;
        hits.Add(MakeHit(new Pose(p, Quaternion.Identity), origin, kind, plane.TrackableId) with { Plane = plane });
    }

    private void CastImage(ArTrackedImage image, Vector3 origin, Vector3 dir, List<ArRaycastHit> hits)
    {
        if (image.TrackingState == TrackingState.None) return;
        var pos = rig!.ToRoom(image.Transform.Position);
        var rot = Quaternion.Normalize(Quaternion.Inverse(rig.Transform.Rotation) * image.Transform.Rotation);
        var n = Vector3.Transform(Vector3.UnitY, rot);
        float denom = Vector3.Dot(dir, n);
        if (MathF.Abs(denom) < 1e-6f) return;
        float t = Vector3.Dot(pos - origin, n) / denom;
        if (t <= 0) return;
        var p = origin + dir * t;
        var local = Vector3.Transform(p - pos, Quaternion.Inverse(rot));
        if (MathF.Abs(local.X) > image.Size.X / 2 || MathF.Abs(local.Z) > image.Size.Y / 2) return;
        hits.Add(MakeHit(new Pose(p, rot), origin, TrackableKinds.Image, image.TrackableId) with { Image = image });
    }

    private ArRaycastHit MakeHit(Pose roomPose, Vector3 roomOrigin, TrackableKinds kind, TrackableId id)
    {
        var worldPose = rig!.ToWorld(roomPose);
        float distance = Vector3.Distance(rig.Transform.TransformPoint(roomOrigin), worldPose.Position);
        return new ArRaycastHit(worldPose, distance, kind, id);
    }

    private static PlaneClassification Classify(PlaneSurface s) => s.Kind == SurfaceKind.TableTop ? PlaneClassification.Table : PlaneClassification.Floor;
}
