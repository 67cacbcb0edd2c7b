namespace Mobrel.Engine.Animation;

/// <summary>
/// A change of state within a layer: from a named state (or from any state when <see cref="From"/> is null) to
/// <see cref="To"/>, when its trigger is set and/or, with <see cref="HasExitTime"/>, once the source state's
/// normalised time has reached <see cref="ExitTime"/>. Transitions switch at once (no cross-fade).
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>A transition; it needs a <paramref name="trigger"/>, an exit time or both (throws otherwise). A non-finite exit time is taken as 1.</summary>
    public AnimatorTransition(string? from, string to, string? trigger, bool hasExitTime = false, float exitTime = 1f)
    {
        From = from;
        To = to ?? throw new ArgumentNullException(nameof(to));
        Trigger = string.IsNullOrEmpty(trigger) ? null : trigger;
        HasExitTime = hasExitTime;
        ExitTime = float.IsFinite(exitTime) ? exitTime : 1f;
        if (Trigger is null && !HasExitTime)
            throw new ArgumentException("A transition needs a trigger, an exit time or both.", nameof(trigger));
    }

    /// <summary>The source state's name; null for "any state".</summary>
    public string? From { get; }

    /// <summary>Whether the transition can fire from whatever state the layer is in.</summary>
    public bool FromAnyState => From is null;

    /// <summary>The target state's name; the layer switches to its start.</summary>
    public string To { get; }

    /// <summary>
    /// The trigger that fires the transition and is used up by it; null when only the exit time counts.
    /// </summary>
    public string? Trigger { get; }

    /// <summary>Whether the source state must reach <see cref="ExitTime"/> before the transition can fire.</summary>
    public bool HasExitTime { get; }

    /// <summary>Normalised time of the source state at which the transition may fire.</summary>
    public float ExitTime { get; }

    /// <summary>The transition as "from -> to on 'trigger'", for logs.</summary>
    public override string ToString() => $"{From ?? "any"} -> {To}" + (Trigger is null ? "" : $" on '{Trigger}'");
}
