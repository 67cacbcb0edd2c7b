using Mobrel.Engine.Core;

namespace Mobrel.Module.Tests.Layout;

/// <summary>Runs queued actions in its per-frame step, where the event system delivers pointer events.</summary>
internal sealed class InFrame : Behaviour
{
    private readonly Queue<Action> pending = new();

    /// <summary>Runs <paramref name="action"/> inside the next frame's updates and steps that frame.</summary>
    public void Run(Action action, float dt)
    {
        pending.Enqueue(action);
        Engine.Step(dt);
    }

    protected override void Update()
    {
        while (pending.Count > 0) pending.Dequeue()();
    }
}
