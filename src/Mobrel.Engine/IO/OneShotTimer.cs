namespace Mobrel.Engine.IO;

/// <summary>
/// A timer that expires once on a thread of its own. Its only effect is a flag that the main thread reads and clears
/// in its per-frame step, so no lock is needed anywhere else.
/// </summary>
public sealed class OneShotTimer : IDisposable
{
    private Timer? timer;
    private int expired;

    /// <summary>True while started and not yet expired or stopped.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Starts (or restarts) the countdown.</summary>
    public void Start(TimeSpan dueIn)
    {
        Stop();
        IsRunning = true;
        timer = new Timer(_ =>
        {
            Interlocked.Exchange(ref expired, 1);
        }, null, dueIn, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Stops the countdown; an expiry already flagged stays flagged until taken.</summary>
    public void Stop()
    {
        timer?.Dispose();
        timer = null;
        IsRunning = false;
    }

    /// <summary>Main thread: true once after expiry, clearing the flag.</summary>
    public bool TryTakeExpired()
    {
        if (Interlocked.Exchange(ref expired, 0) != 1) return false;
        IsRunning = false;
        return true;
    }

    public void Dispose() => Stop();
}
