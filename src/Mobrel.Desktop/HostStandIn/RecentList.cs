using System.Collections;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// The last few items of a stream that goes on for the whole run (messages sent, scenes loaded): older items are
/// dropped, so a long run or a flooding host keeps memory flat. <see cref="Total"/> counts every item ever added,
/// and an item's number (0 for the first ever) stays its own while it is kept. With a weight (a message's size)
/// the kept items also stay within <see cref="MaxWeight"/> together; the newest item is always kept.
/// </summary>
public sealed class RecentList<T>(int capacity, Func<T, long>? weight = null, long maxWeight = long.MaxValue) : IReadOnlyList<T>
{
    private readonly Queue<T> items = new();
    private long heldWeight;

    public int Capacity { get; } = capacity > 0 ? capacity : throw new ArgumentOutOfRangeException(nameof(capacity));

    public long MaxWeight { get; } = maxWeight;

    /// <summary>Items added since the start, kept or not.</summary>
    public long Total { get; private set; }

    public int Count => items.Count;

    /// <summary>The kept item at <paramref name="index"/>, oldest first.</summary>
    public T this[int index] => index >= 0 && index < items.Count ? items.ElementAt(index) : throw new ArgumentOutOfRangeException(nameof(index));

    public void Add(T item)
    {
        items.Enqueue(item);
        heldWeight += weight?.Invoke(item) ?? 0;
        Total++;
        while (items.Count > Capacity || (heldWeight > MaxWeight && items.Count > 1))
        {
            var gone = items.Dequeue();
            heldWeight -= weight?.Invoke(gone) ?? 0;
        }
    }

    /// <summary>The kept items numbered <paramref name="first"/> or later.</summary>
    public IEnumerable<T> Since(long first)
    {
        long number = Total - items.Count;
        foreach (var item in items)
        {
            if (number++ >= first) yield return item;
        }
    }

    public IEnumerator<T> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
