namespace Mobrel.ContentKit.Animation;

/// <summary>A transition; <see cref="From"/> is a state name or <see cref="AnyState"/>.</summary>
public sealed record AnimatorTransition(string From, string To, string? Trigger, bool HasExitTime = false, float ExitTime = 1f)
{
    public const string AnyState = "any";
}
