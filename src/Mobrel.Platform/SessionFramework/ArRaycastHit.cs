namespace Mobrel.Platform.SessionFramework;

/// <summary>One result of a ray cast: where, how far from the camera, what kind of trackable and which one.</summary>
public readonly record struct ArRaycastHit(Pose Pose, float Distance, TrackableKinds HitType, TrackableId TrackableId)
{
    /// <summary>The plane hit, for plane kinds.</summary>
    public ArPlane? Plane { get; init; }

    /// <summary>The tracked image hit, for <see cref="TrackableKinds.Image"/>.</summary>
    public ArTrackedImage? Image { get; init; }
}
