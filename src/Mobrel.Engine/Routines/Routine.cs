using System.Collections;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Routines;

/// <summary>A running routine: an enumerator stepped by the engine, owned by the behaviour that started it.</summary>
public sealed class Routine : IPendingOperation
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Current;
    internal long YieldFrame;
    internal double ResumeAt;
    internal bool WarnedUnknownYield;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Frames.Clear();
        Current = null;
        Owner.Routines.Remove(this);
    }

    internal void Finish() => Stop();
}
