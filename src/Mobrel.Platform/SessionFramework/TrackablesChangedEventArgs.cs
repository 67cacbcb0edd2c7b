namespace Mobrel.Platform.SessionFramework;

/// <summary>
/// The trackables of one kind that were added, updated or removed in a frame: a read-only snapshot, safe to keep.
/// Frames with the same changes (the same trackables in the same lists) may be handed the same snapshot.
/// </summary>
public class TrackablesChangedEventArgs<T>
{
    public TrackablesChangedEventArgs(IReadOnlyList<T> added, IReadOnlyList<T> updated, IReadOnlyList<T> removed)
    {
        Added = added;
        Updated = updated;
        Removed = removed;
    }

    public IReadOnlyList<T> Added { get; }

    public IReadOnlyList<T> Updated { get; }

    /// <summary>Removed trackables; their objects are destroyed at the end of the frame.</summary>
    public IReadOnlyList<T> Removed { get; }
}
