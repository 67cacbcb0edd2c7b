using System.Collections.ObjectModel;

namespace Mobrel.Platform.SessionFramework;

/// <summary>
/// The event data a trackable manager hands out for a frame's changes. Each one is a read-only snapshot a listener
/// may keep; as it never changes, a frame that brings the same changes as one of the last few (the same tracked page
/// updated again, the same plane grown again) gets that snapshot once more, so steady tracking makes no garbage.
/// </summary>
internal sealed class ChangeSnapshots<T, TArgs>
    where T : class
    where TArgs : TrackablesChangedEventArgs<T>
{
    private const int Kept = 4;

    private readonly TArgs?[] kept = new TArgs?[Kept];
    private readonly Func<IReadOnlyList<T>, IReadOnlyList<T>, IReadOnlyList<T>, TArgs> make;
    private int next;

    public ChangeSnapshots(Func<IReadOnlyList<T>, IReadOnlyList<T>, IReadOnlyList<T>, TArgs> make) => this.make = make;

    /// <summary>The snapshot of these three lists (compared item by item, by reference).</summary>
    public TArgs Of(List<T> added, List<T> updated, List<T> removed)
    {
        for (int i = 0; i < Kept; i++)
        {
            if (kept[i] is { } k && Same(k.Added, added) && Same(k.Updated, updated) && Same(k.Removed, removed)) return k;
        }
        var args = make(Freeze(added), Freeze(updated), Freeze(removed));
        // Removed trackables do not come back; a snapshot holding them would only keep dead objects alive.
        if (removed.Count == 0)
        {
            kept[next] = args;
            next = (next + 1) % Kept;
        }
        return args;
    }

    /// <summary>Drops the kept snapshots (their trackables are gone).</summary>
    public void Forget()
    {
        Array.Clear(kept);
        next = 0;
    }

    private static IReadOnlyList<T> Freeze(List<T> items) => items.Count == 0 ? ReadOnlyCollection<T>.Empty : Array.AsReadOnly(items.ToArray());

    private static bool Same(IReadOnlyList<T> a, List<T> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < b.Count; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }
}
