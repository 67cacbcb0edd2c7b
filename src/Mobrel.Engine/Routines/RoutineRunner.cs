/*
 * Drives routines from one yield to the next, keeping them in start order in one list. Start runs
 * a body at once up to its first wait; from then on each ResumeAll pass asks IsReady whether the
 * stored wait is over and, if so, lets Advance run on to the next wait. A routine that ends is
 * only flagged done and stays in the list until Compact removes it at the end of a pass, so loops
 * over the list must skip done entries.
 */
using System.Collections;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Routines;

/// <summary>Steps every running routine once a frame, after the per-frame updates.</summary>
public sealed class RoutineRunner
{
    private readonly GameEngine engine;
    private readonly List<Routine> running = new();

    internal RoutineRunner(GameEngine engine) => this.engine = engine;

    /// <summary>Number of routines still running.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in running) if (!r.IsDone) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            engine.Log.Error($"Routine couldn't be started because '{owner.Name}' is inactive.");
            r.Finish();
            // The caller gets a routine that is already done, not null, and its body has not run a
            // single step.
            return r;
        }
        // Listed before the first step, so a body that stops itself during that step is already in
        // its owner's list and can be taken out.
        owner.Routines.Add(r);
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void ResumeAll()
    {
        // Routines started during the pass are appended beyond this count; Start has already run
        // their first step.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (!IsReady(r)) continue;
            Advance(r);
        }
        Compact();
    }

    private bool IsReady(Routine r)
    {
        // A wait is never over in the frame in which it was yielded.
        if (engine.Time.FrameCount <= r.YieldFrame) return false;
        switch (r.Current)
        {
            case null:
            case WaitFrame:
                return true;
            case WaitSeconds:
                return engine.Time.TimeExact >= r.ResumeAt;
            case WaitRealtime:
                return engine.Time.UnscaledTimeExact >= r.ResumeAt;
            case WaitUntil u:
                try { return u.Condition(); }
                catch (Exception ex)
                {
                    engine.Log.Error($"Routine wait condition of {r.Owner} failed: {ex}");
                    r.Finish();
                    return false;
                }
            case WaitOperation o:
                return o.Operation.IsDone;
            case WaitRoutine w:
                // A routine that ended earlier in this pass releases its waiter in the same pass;
                // one later in the list releases it on the next.
                return w.Routine.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone && r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                engine.Log.Error($"Exception in routine of {r.Owner}: {ex}");
                // Ends the whole stack: an exception in a nested body does not reach the body that
                // yielded it.
                r.Finish();
                return;
            }
            // The step may have stopped its own routine, which empties Frames, so the Pop below
            // would throw.
            if (r.IsDone) return;
            if (!moved)
            {
                r.Frames.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is WaitNested typedNested)
            {
                r.Frames.Push(typedNested.Nested);
                continue;
            }
            if (yielded is IEnumerator nested)
            {
                r.Frames.Push(nested);
                continue;
            }
            if (yielded is Routine other) yielded = Wait.For(other);
            else if (yielded is not null and not Wait)
            {
                if (!r.WarnedUnknownYield)
                {
                    r.WarnedUnknownYield = true;
                    engine.Log.Warning($"Routine of {r.Owner} yielded a {yielded.GetType().Name}, which is no wait: it waits one frame.");
                }
                yielded = null;
            }
            r.Current = yielded;
            r.YieldFrame = engine.Time.FrameCount;
            // Half a second yielded at time 10 is over in the first pass at 10.5 or later.
            r.ResumeAt = yielded switch
            {
                WaitSeconds s => engine.Time.TimeExact + s.Duration,
                WaitRealtime s => engine.Time.UnscaledTimeExact + s.Duration,
                _ => 0,
            };
            return;
        }
        r.Finish();
    }

    private void Compact()
    {
        // Keeps the order: with the middle of three done, the third moves to index 1 and the tail
        // from 2 is cut.
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            if (!running[i].IsDone) running[w++] = running[i];
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }
}
