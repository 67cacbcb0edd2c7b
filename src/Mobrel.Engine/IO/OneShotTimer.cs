namespace Mobrel.Engine.IO;

/// <summary>
/// A timer that expires once on a thread of its own. Its only effect is a flag that the main thread reads and clears
/// in its per-frame step, so no lock is needed anywhere else.
/// </summary>
/// <remarks>
/// Stopping clears a flag not yet taken, and an expiry of a timer that was stopped or restarted meanwhile is dropped
/// (each start has its own generation): a late expiry never acts on a state that has moved on.
/// </remarks>
public sealed class OneShotTimer : IDisposable
{
    private readonly TimeProvider clock;
    private ITimer? timer;
    private int expired;
    private int generation;

    /// <summary>A timer on the given clock (the engine's <c>Clock</c>); the system clock when none is given.</summary>
    public OneShotTimer(TimeProvider? clock = null) => this.clock = clock ?? TimeProvider.System;

    /// <summary>True while started and not yet expired or stopped.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Starts (or restarts) the countdown.</summary>
    public void Start(TimeSpan dueIn)
    {
        Stop();
        IsRunning = true;
        var mine = Volatile.Read(ref generation);
        timer = clock.CreateTimer(_ =>
        {
            if (Volatile.Read(ref generation) == mine) Interlocked.Exchange(ref expired, 1);
        }, null, dueIn, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Stops the countdown and forgets an expiry not yet taken.</summary>
    public void Stop()
    {
        Interlocked.Increment(ref generation);
        timer?.Dispose();
        timer = null;
        IsRunning = false;
        Interlocked.Exchange(ref expired, 0);
    }

    /// <summary>Main thread: true once after expiry, clearing the flag.</summary>
    public bool TryTakeExpired()
    {
        if (Interlocked.Exchange(ref expired, 0) != 1) return false;
        IsRunning = false;
        return true;
    }

    /// <summary>Stops the timer, as <see cref="Stop"/> does.</summary>
    public void Dispose() => Stop();
}
