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

public sealed class WaitNested(IEnumerator<Wait?> nested) : Wait
{
    public IEnumerator<Wait?> Nested { get; } = nested;
}

public sealed class WaitFrame : Wait
{
}

public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

public sealed class WaitRealtime(float seconds) : Wait
{
    public float Duration { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

public sealed class WaitOperation(IPendingOperation operation) : Wait
{
    public IPendingOperation Operation { get; } = operation;
}

public sealed class WaitRoutine(Routine routine) : Wait
{
    public Routine Routine { get; } = routine;
}
