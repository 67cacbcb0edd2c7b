namespace Mobrel.Engine.Routines;

/// <summary>
/// What a routine yields. Each wait is an immutable description; the runner keeps the progress of a wait itself,
/// so one wait object may be yielded by many routines. Yielding null waits one frame.
/// </summary>
public abstract class Wait
{
    /// <summary>Waits one frame.</summary>
    public static readonly Wait NextFrame = new WaitFrame();

    /// <summary>Waits seconds of scaled time (frozen while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Waits seconds of unscaled time.</summary>
    public static Wait Realtime(float seconds) => new WaitRealtime(seconds);

    /// <summary>Waits until the condition holds (checked once a frame, after the updates).</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    /// <summary>Waits until a pending operation (a web request, a scene load) has completed.</summary>
    public static Wait For(IPendingOperation operation) => new WaitOperation(operation);

    /// <summary>Waits until another routine has ended.</summary>
    public static Wait For(Routine routine) => new WaitRoutine(routine);

    /// <summary>Runs a nested routine in place, as part of this one; this one goes on when it ends.</summary>
    public static Wait Run(IEnumerator<Wait?> nested) => new WaitNested(nested);
}

/// <summary>Runs <paramref name="nested"/> in place, as part of the routine that yields this. Made by <see cref="Wait.Run"/>.</summary>
public sealed class WaitNested(IEnumerator<Wait?> nested) : Wait
{
    /// <summary>The nested routine body.</summary>
    public IEnumerator<Wait?> Nested { get; } = nested;
}

/// <summary>Waits one frame, like yielding null. Use <see cref="Wait.NextFrame"/>.</summary>
public sealed class WaitFrame : Wait
{
}

/// <summary>Waits <paramref name="seconds"/> of scaled frame time (frozen while the time scale is 0). Made by <see cref="Wait.Seconds"/>.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    /// <summary>Seconds of scaled frame time to wait.</summary>
    public float Duration { get; } = seconds;
}

/// <summary>Waits <paramref name="seconds"/> of unscaled frame time (going on while the game is paused). Made by <see cref="Wait.Realtime"/>.</summary>
public sealed class WaitRealtime(float seconds) : Wait
{
    /// <summary>Seconds of unscaled frame time to wait.</summary>
    public float Duration { get; } = seconds;
}

/// <summary>Waits until <paramref name="condition"/> holds, checked once a frame. Made by <see cref="Wait.Until"/>.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    /// <summary>
    /// Checked once a frame on the main thread; an exception from it ends the routine with an error in the log.
    /// </summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits until <paramref name="operation"/> is done. Made by <see cref="Wait.For(IPendingOperation)"/>.</summary>
public sealed class WaitOperation(IPendingOperation operation) : Wait
{
    /// <summary>The operation waited for.</summary>
    public IPendingOperation Operation { get; } = operation;
}

/// <summary>Waits until <paramref name="routine"/> has ended. Made by <see cref="Wait.For(Routine)"/>.</summary>
public sealed class WaitRoutine(Routine routine) : Wait
{
    /// <summary>The routine waited for.</summary>
    public Routine Routine { get; } = routine;
}
