/*
 * Pins down when a routine resumes, for each kind of wait: one frame, scaled and real time, a
 * condition, a nested routine, another routine and an unknown value. Bodies are local iterators
 * that write into captured variables, which the test reads between frames. StartRoutine runs a
 * body up to its first yield before it returns, and the routine is not resumed in the frame in
 * which it yielded. That is why many tests need one Step more than the number of waits suggests.
 */
using System.Collections;
using Mobrel.Engine.Core;
using Mobrel.Engine.Routines;

namespace Mobrel.Engine.Tests.Core;

public sealed class RoutineTests
{
    /// <summary>
    /// The Recorder serves only as a behaviour that can own routines; its journal is not read here.
    /// </summary>
    private static (GameEngine, Recorder) Setup()
    {
        var e = new GameEngine();
        return (e, e.CreateObject("owner").AddComponent<Recorder>());
    }

    [Fact]
    public void FirstStepRunsAtOnceAndOneFrameWaitsResumeNextFrame()
    {
        var (e, r) = Setup();
        var frames = new List<long>();
        IEnumerator Body()
        {
            frames.Add(e.Time.FrameCount);
            yield return null;
            frames.Add(e.Time.FrameCount);
            yield return Wait.NextFrame;
            frames.Add(e.Time.FrameCount);
        }
        var routine = r.StartRoutine(Body());
        Assert.Equal(new long[] { 0 }, frames);
        e.Step(0.1f);
        Assert.Equal(new long[] { 0 }, frames); // not in the frame in which it yielded
        e.Step(0.1f);
        e.Step(0.1f);
        // The body ran in frame 0 inside StartRoutine. The first Step is still frame 0 and resumes
        // nothing; the second and third run as frames 1 and 2.
        Assert.Equal(new long[] { 0, 1, 2 }, frames);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void ScaledWaitsFreezeAtTimeScaleZeroAndRealtimeWaitsDoNot()
    {
        var (e, r) = Setup();
        bool scaled = false, real = false;
        IEnumerator S() { yield return Wait.Seconds(0.5f); scaled = true; }
        IEnumerator R() { yield return Wait.Realtime(0.5f); real = true; }
        r.StartRoutine(S());
        r.StartRoutine(R());
        e.Time.TimeScale = 0;
        // 60 frames of 0.1 s are 6 s of unscaled time, far more than 0.5 s, while the scaled time
        // does not move at all.
        e.Run(60, 0.1f);
        Assert.False(scaled);
        Assert.True(real);
        e.Time.TimeScale = 1;
        // 0.6 s of scaled time: one frame more than the wait needs, which leaves room for
        // rounding.
        e.Run(6, 0.1f);
        Assert.True(scaled);
    }

    [Theory]
    [InlineData(0.999f, false)]
    [InlineData(1.001f, true)]
    public void SecondsWaitResumesOnceItsTimeHasPassed(float elapsed, bool expected)
    {
        var (e, r) = Setup();
        bool done = false;
        // The two lengths lie just either side of 1 s, so that float rounding cannot decide the
        // result.
        IEnumerator Body() { yield return Wait.Seconds(1f); done = true; }
        r.StartRoutine(Body());
        // One frame of the given length, then a zero-length frame in which the routine may resume.
        e.Step(elapsed);
        e.Step(0f);
        Assert.Equal(expected, done);
    }

    [Fact]
    public void RoutinesEndWithTheirOwner()
    {
        var (e, r) = Setup();
        int ticks = 0;
        IEnumerator Body() { while (true) { ticks++; yield return null; } }
        var routine = r.StartRoutine(Body());
        e.Step(0.1f);
        e.Destroy(r.SceneObject);
        e.Step(0.1f);
        // Counted only after the frame in which the owner goes, since a tick during that frame
        // would be allowed.
        int after = ticks;
        e.Run(3, 0.1f);
        Assert.Equal(after, ticks);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void WaitUntilNestedRoutinesAndStop()
    {
        var (e, r) = Setup();
        bool gate = false;
        var trace = new List<string>();
        IEnumerator Inner() { trace.Add("inner"); yield return null; trace.Add("inner-done"); }
        IEnumerator Outer()
        {
            // The condition reads the captured variable each time it is asked, so setting gate
            // between two frames is enough to let the routine go on.
            yield return Wait.Until(() => gate);
            trace.Add("gate");
            // Yielding an iterator runs it as a nested routine; the outer one goes on only when it
            // has ended.
            yield return Inner();
            trace.Add("outer-done");
        }
        r.StartRoutine(Outer());
        e.Run(3, 0.1f);
        Assert.Empty(trace);
        gate = true;
        e.Run(3, 0.1f);
        Assert.Equal(new[] { "gate", "inner", "inner-done", "outer-done" }, trace);

        var stopped = r.StartRoutine(Forever());
        r.StopRoutine(stopped);
        // Stopping takes effect in the call itself, without waiting for a frame.
        Assert.True(stopped.IsDone);
        static IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void WaitForAnotherRoutine()
    {
        var (e, r) = Setup();
        var order = new List<string>();
        IEnumerator Slow() { yield return Wait.Seconds(0.3f); order.Add("slow"); }
        // Waits on the handle of a routine that runs on its own, unlike a nested one, which its
        // parent starts. The 10 frames make 1 s, well past the 0.3 s of the slow routine.
        IEnumerator Waiter(Routine other) { yield return Wait.For(other); order.Add("after"); }
        var slow = r.StartRoutine(Slow());
        r.StartRoutine(Waiter(slow));
        e.Run(10, 0.1f);
        Assert.Equal(new[] { "slow", "after" }, order);
    }

    [Fact]
    public void TypedRoutinesRunNestedTypedRoutinesInPlace()
    {
        var (e, r) = Setup();
        var steps = new List<string>();
        // The element type lets the compiler reject anything but a Wait or null, so a nested
        // iterator cannot be yielded directly and goes through Wait.Run.
        IEnumerator<Wait?> Inner()
        {
            steps.Add("inner 1");
            yield return Wait.NextFrame;
            steps.Add("inner 2");
        }
        IEnumerator<Wait?> Outer()
        {
            steps.Add("outer 1");
            yield return Wait.Run(Inner());
            steps.Add("outer 2");
        }
        var routine = r.StartRoutine(Outer());
        // StartRoutine goes right into the nested routine: its first part runs without waiting for
        // a frame.
        Assert.Equal(["outer 1", "inner 1"], steps);
        e.Step(0.1f);
        e.Step(0.1f);
        // The first Step resumes nothing. In the second the inner routine ends and the outer one
        // continues in that same frame, with no frame lost on the way back.
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2"], steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void AnUnknownYieldedValueWaitsOneFrameWithOneWarningPerRoutine()
    {
        var (e, r) = Setup();
        var log = new Mobrel.Engine.Logging.MemoryLogSink();
        e.Log.AddSink(log);
        var resumed = 0;
        IEnumerator Body()
        {
            // Neither an int nor a string is a known wait. Each costs one frame, but only the
            // first is reported, under its type name Int32.
            yield return 42;
            resumed++;
            yield return "later";
            resumed++;
        }
        var routine = r.StartRoutine(Body());
        e.Step(0.1f);
        e.Step(0.1f);
        e.Step(0.1f);
        Assert.Equal(2, resumed);
        Assert.True(routine.IsDone);
        var warning = Assert.Single(log.Entries, x => x.Level == Mobrel.Engine.Logging.LogLevel.Warning);
        Assert.Contains("Int32", warning.Message);

        // A second routine gets its own warning.
        r.StartRoutine(Body());
        // No Step is needed before this check: the body reaches its first unknown value inside
        // StartRoutine.
        Assert.Equal(2, log.Entries.Count(x => x.Level == Mobrel.Engine.Logging.LogLevel.Warning));
    }
}
