namespace Mobrel.Platform.SessionFramework;

/// <summary>What a ray cast may hit, and what a hit was.</summary>
[Flags]
public enum TrackableKinds
{
    None = 0,

    /// <summary>Inside a detected plane's boundary polygon.</summary>
    PlaneWithinPolygon = 1,

    /// <summary>Inside the rectangle that bounds a detected plane.</summary>
    PlaneWithinBounds = 2,

    /// <summary>Anywhere on a detected plane extended without end.</summary>
    PlaneWithinInfinity = 4,

    /// <summary>A surface the device has glimpsed but not yet detected as a plane.</summary>
    PlaneEstimated = 8,

    /// <summary>Any of the plane kinds.</summary>
    Planes = PlaneWithinPolygon | PlaneWithinBounds | PlaneWithinInfinity | PlaneEstimated,

    /// <summary>A textured point of the room the device has seen.</summary>
    FeaturePoint = 16,

    /// <summary>A tracked image.</summary>
    Image = 32,

    All = Planes | FeaturePoint | Image,
}
