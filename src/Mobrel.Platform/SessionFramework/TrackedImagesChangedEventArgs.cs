namespace Mobrel.Platform.SessionFramework;

/// <summary>The tracked images added, updated and removed in a frame.</summary>
public sealed class TrackedImagesChangedEventArgs : TrackablesChangedEventArgs<ArTrackedImage>
{
    public TrackedImagesChangedEventArgs(IReadOnlyList<ArTrackedImage> added, IReadOnlyList<ArTrackedImage> updated, IReadOnlyList<ArTrackedImage> removed)
        : base(added, updated, removed) { }
}
