namespace Mobrel.Platform.SessionFramework;

/// <summary>The planes added, updated (grown) and removed in a frame.</summary>
public sealed class PlanesChangedEventArgs : TrackablesChangedEventArgs<ArPlane>
{
    public PlanesChangedEventArgs(IReadOnlyList<ArPlane> added, IReadOnlyList<ArPlane> updated, IReadOnlyList<ArPlane> removed)
        : base(added, updated, removed) { }
}
