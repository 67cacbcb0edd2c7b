namespace Mobrel.TestSupport.Waiting;

/// <summary>
/// The one way a test waits for something that happens on another thread (a download, a decode, a server's reply):
/// it steps frames, pausing briefly between them, until the condition holds. The patience only stops a hung test;
/// it is no time limit on the work.
/// </summary>
public static class Poll
{
    /// <summary>How long a test waits before it calls a wait hung.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Runs <paramref name="step"/> (one frame), pausing between steps, until <paramref name="condition"/> holds or
    /// <paramref name="patience"/> (<see cref="Patience"/> by default) passes; returns whether it held.
    /// </summary>
    public static bool TryUntil(Func<bool> condition, Action step, TimeSpan? patience = null)
    {
        var until = DateTime.UtcNow + (patience ?? Patience);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            step();
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>As <see cref="TryUntil"/>, failing the test ("timed out waiting for <paramref name="what"/>") when the condition never holds.</summary>
    public static void Until(Func<bool> condition, Action step, string? what = null, TimeSpan? patience = null)
    {
        if (!TryUntil(condition, step, patience)) Assert.Fail(what is null ? "timed out" : "timed out waiting for " + what);
    }
}
