/*
 * Drives a fresh GameEngine through frames with Step and Run and checks which lifecycle steps its
 * components get, and in which order. Recorder components write the steps into a journal, while
 * the nested behaviours cause something in the middle of a frame: a destroy, a spawn or an
 * exception. Creation and enabling happen inside AddComponent when the object is active; the other
 * steps need a frame. Where a test clears the journal between phases, the next assertion covers
 * only the steps since then.
 */
using System.Collections;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Routines;

namespace Mobrel.Engine.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void StepsRunInOrderAcrossFramesAndDestroyWaitsForTheEndOfTheFrame()
    {
        var e = new GameEngine();
        var o = e.CreateObject("a");
        var r = o.AddComponent<Recorder>();
        // No frame has run yet: both steps come from AddComponent itself, and "start" waits for
        // the first Step.
        Assert.Equal(new[] { "create", "enable" }, r.Journal);

        e.Step(0.1f);
        Assert.Equal(new[] { "create", "enable", "start", "update", "late" }, r.Journal);

        var destroyer = e.CreateObject("destroyer").AddComponent<DestroyOnUpdate>();
        destroyer.Victim = o;
        r.Journal.Clear();
        e.Step(0.1f);
        // Destroyed during the update step: the victim still gets its after-update step, then goes.
        Assert.Equal(new[] { "update", "late", "disable", "destroy" }, r.Journal);
        Assert.True(o.IsDestroyed);
        r.Journal.Clear();
        e.Step(0.1f);
        Assert.Empty(r.Journal);
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public SceneObject? Victim;
        protected override void Update()
        {
            if (Victim is null) return;
            // Destroy only queues the victim. The flag is still false right after the call and
            // turns true once this frame has ended.
            Engine.Destroy(Victim);
            Assert.False(Victim.IsDestroyed);
            // Dropping the reference keeps later frames from destroying the same object again.
            Victim = null;
        }
    }

    [Fact]
    public void ComponentsAddedDuringAFrameStartBeforeTheirFirstUpdateNextFrame()
    {
        var e = new GameEngine();
        var spawner = e.CreateObject("spawner").AddComponent<SpawnOnUpdate>();
        e.Step(0.1f);
        var child = spawner.Spawned!;
        // The frame that spawned the child gives it no start, update or late step, although it was
        // still running when the child appeared.
        Assert.Equal(new[] { "create", "enable" }, child.Journal);
        e.Step(0.1f);
        Assert.Equal(new[] { "create", "enable", "start", "update", "late" }, child.Journal);
    }

    private sealed class SpawnOnUpdate : Behaviour
    {
        public Recorder? Spawned;
        /// <summary>
        /// The ??= creates one child in the first Update and leaves it alone in later frames, so
        /// the test follows a single Recorder.
        /// </summary>
        protected override void Update() => Spawned ??= Engine.CreateObject("spawned").AddComponent<Recorder>();
    }

    [Fact]
    public void DeactivationStopsStepsAndRoutinesAndReactivationResumesSteps()
    {
        var e = new GameEngine();
        var parent = e.CreateObject("parent");
        var child = e.CreateObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        int ticks = 0;
        IEnumerator Ticker()
        {
            while (true) { ticks++; yield return null; }
        }
        r.StartRoutine(Ticker());
        e.Step(0.1f);
        // The count is 1 here: the body ran up to its yield inside StartRoutine, and a routine is
        // not resumed in the frame in which it yielded.
        int before = ticks;

        r.Journal.Clear();
        // Only the parent is switched off. The child keeps its own flag, but counts as inactive
        // because an ancestor is.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        e.Run(3, 0.1f);
        Assert.Equal(new[] { "disable" }, r.Journal);
        Assert.Equal(before, ticks);

        parent.SetActive(true);
        e.Step(0.1f);
        Assert.Contains("enable", r.Journal);
        Assert.Contains("update", r.Journal);
        Assert.Equal(before, ticks); // the routine ended with the deactivation
    }

    [Fact]
    public void ObjectCreatedInactiveRunsItsCreationStepWhenFirstActivated()
    {
        var e = new GameEngine();
        var o = e.CreateObject("sleeper");
        // The object must be inactive before the component is added, or AddComponent would run the
        // creation step at once.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        e.Step(0.1f);
        Assert.Empty(r.Journal);
        o.SetActive(true);
        Assert.Equal(new[] { "create", "enable" }, r.Journal);
    }

    [Fact]
    public void DisabledBehaviourSkipsItsStepsButKeepsItsRoutines()
    {
        var e = new GameEngine();
        var r = e.CreateObject("a").AddComponent<Recorder>();
        int ticks = 0;
        IEnumerator Ticker() { while (true) { ticks++; yield return null; } }
        r.StartRoutine(Ticker());
        e.Step(0.1f);
        r.Journal.Clear();
        r.Enabled = false;
        e.Run(2, 0.1f);
        Assert.Equal(new[] { "disable" }, r.Journal);
        // One tick inside StartRoutine, none in the first Step and one in each of the two frames
        // run while disabled, which makes 3.
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void AnExceptionInOneStepIsLoggedWithTheComponentAndTheFrameGoesOn()
    {
        var e = new GameEngine();
        var log = new MemoryLogSink();
        e.Log.AddSink(log);
        e.CreateObject("bad").AddComponent<Thrower>();
        var good = e.CreateObject("good").AddComponent<Recorder>();
        e.Run(2, 0.1f);
        // Two updates in two frames: the exception in the first frame did not cost the other
        // object its step.
        Assert.Equal(2, good.Journal.Count(s => s == "update"));
        var error = Assert.Single(log.Entries, x => x.Level == LogLevel.Error && x.Message.Contains("Thrower.Update"));
        Assert.Contains("'bad'", error.Message);
        Assert.Contains("boom", error.Message);
    }

    private sealed class Thrower : Behaviour
    {
        private bool thrown;
        protected override void Update()
        {
            if (thrown) return;
            // Set before the throw, so the second frame passes quietly and the log holds exactly
            // one error.
            thrown = true;
            throw new InvalidOperationException("boom");
        }
    }
}
