using System.Runtime;

namespace Mobrel.Engine.Core;

/// <summary>
/// Chooses when the managed heap is collected, so that a collection never falls in the frames in which a model
/// arrives. Steady frames allocate nothing, so a collection only ever starts while something is loading: left to
/// itself it comes when a download's parsing crosses the allocation budget, and the main thread then stops for
/// 10–20 ms, however the work is spread over frames, to copy the young objects still alive (a new model's are
/// thousands). So the young generations are collected when a scene opens (a frame that is long anyway) and, from
/// a download's start, collections are held (a GC no-GC region, <c>GC.TryStartNoGCRegion</c>, of up to <see cref="HoldBytes"/>) until the next scene
/// opens: the model's objects move to the older generations in that scene change, not while the child watches it
/// arrive. A hold that runs out of room ends by itself with an ordinary collection, as if there were none.
/// </summary>
/// <remarks>
/// The heap is the process's: engines side by side share one hold, and a pacing call of one ends or starts the
/// hold of another. That changes only when collections run, never what any engine does.
/// </remarks>
public sealed class CollectionPacing
{
    /// <summary>Allocation a hold allows before the runtime collects anyway (the runtime sets this much aside).</summary>
    public const long HoldBytes = 32L * 1024 * 1024;

    /// <summary>Room a hold must still have when a download starts for that download to use it, rather than a new one.</summary>
    public const long RoomForALoad = 12L * 1024 * 1024;

    private static readonly Lock Gate = new();
    // Process-wide, as the heap is: what had been allocated when the hold began.
    private static long allocatedAtHold;

    internal CollectionPacing(bool enabled) => Enabled = enabled;

    /// <summary>Whether collections are paced at all (the app's runs; bare engines in tests leave the runtime to it).</summary>
    public bool Enabled { get; set; }

    /// <summary>Collections this engine has asked for.</summary>
    public int Requested { get; private set; }

    /// <summary>Holds this engine has begun.</summary>
    public int HoldsBegun { get; private set; }

    /// <summary>Whether collections are held now (by this engine or another in the process).</summary>
    public static bool Holding => GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;

    /// <summary>
    /// A scene has opened: the old scene and whatever was held are garbage or settled now. Ends any hold and
    /// collects the young generations, in this frame that is long already.
    /// </summary>
    public void SceneOpened()
    {
        if (!Enabled) return;
        lock (Gate)
        {
            EndHold();
            CollectYoung();
        }
    }

    /// <summary>
    /// A download is starting: its reading, parsing and the model's objects allocate megabytes. Holds collections
    /// from here until the next scene opens, in a hold with room for it (a new one when the old hold had none left).
    /// </summary>
    public void DownloadStarting()
    {
        if (!Enabled) return;
        lock (Gate)
        {
            if (Holding && GC.GetTotalAllocatedBytes(precise: false) - allocatedAtHold <= HoldBytes - RoomForALoad) return;
            // No collection first: beginning a hold finds its room without one (a collection in this frame would
            // have to be waited for, and in the background it would hold the hold up until it ends).
            EndHold();
            BeginHold();
        }
    }

    private void CollectYoung()
    {
        Requested++;
        // Generations 0 and 1 only; not blocking, so that when the runtime finds generation 2 due as well, that part
        // runs in the background instead of as a stall over every texture's pixels.
        GC.Collect(1, GCCollectionMode.Forced, blocking: false);
    }

    private void BeginHold()
    {
        try
        {
            // Without a full blocking collection: when the room cannot be found without one, there is no hold.
            if (!GC.TryStartNoGCRegion(HoldBytes, disallowFullBlockingGC: true)) return;
            allocatedAtHold = GC.GetTotalAllocatedBytes(precise: false);
            HoldsBegun++;
        }
        catch (InvalidOperationException)
        {
            // A hold is on already (another engine began it between our check and here).
        }
        catch (ArgumentOutOfRangeException)
        {
            // This runtime's young heap cannot set that much aside: no hold, collections as usual.
        }
    }

    /// <summary>Ends the hold, if one is on (the app ending, a test cleaning up); collections run as usual again.</summary>
    public void EndHold()
    {
        if (!Holding) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The hold ended by itself (its room ran out and the runtime collected): nothing left to end.
        }
    }
}
