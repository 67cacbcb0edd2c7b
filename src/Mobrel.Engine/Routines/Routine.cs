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

    /// <summary>
    /// The behaviour that started the routine; its routines stop when its object is deactivated or it is destroyed.
    /// </summary>
    public Behaviour Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Ends the routine where it is; it runs no further step. Stopping twice does nothing.</summary>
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
