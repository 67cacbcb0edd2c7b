using Mobrel.Engine.Animation;

namespace Mobrel.Module.Tests.Frog;

/// <summary>A frog animator as the frog's content has it: each trigger starts its state from any state; every state lasts a second.</summary>
public static class FrogAnimator
{
    public static readonly (string Trigger, string State)[] States =
    [
        ("jumpleft", "JumpLeft"), ("jumpright", "JumpRight"), ("jumpforward", "JumpForward"), ("Empty", "Empty"), ("Fall", "Fall"),
    ];

    public static AnimatorController Controller()
    {
        var c = new AnimatorController("frog");
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", null, 1f, loop: true);
        foreach (var (trigger, state) in States)
        {
            c.AddTrigger(trigger);
            layer.AddState(state);
            layer.AddTransition(null, state, trigger);
        }
        // A hop holds its landing pose until "Empty"; "Empty" and a fall go back to idle when they end.
        layer.AddTransition("Empty", "Idle", null, hasExitTime: true);
        layer.AddTransition("Fall", "Idle", null, hasExitTime: true);
        return c;
    }
}
