/*
 * Makes routines fail in three ways: the owner is not running, the body throws, or a wait
 * condition throws. Setup supplies an engine, an owning component and a log sink kept in memory.
 * Each test then runs more frames than the routine needs, and checks that its handle reports done,
 * that the code after the failure did not run, and that RoutineRunner.Count holds no leftover.
 */
using System.Collections;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Routines;

namespace Mobrel.Engine.Tests.Core;

/// <summary>Routines that cannot start or that fail: each is ended with a log line and the frame loop goes on.</summary>
public sealed class RoutineErrorTests
{
    private static (GameEngine Engine, Recorder Owner, MemoryLogSink Log) Setup()
    {
        var e = new GameEngine();
        var log = new MemoryLogSink();
        // Attached before the owner exists, so that messages from its creation onwards are caught
        // too.
        e.Log.AddSink(log);
        return (e, e.CreateObject("owner").AddComponent<Recorder>(), log);
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("destroyed owner")]
    public void ARoutineOfAnOwnerThatIsNotRunningDoesNotStartAndSaysWhy(string how)
    {
        var (e, owner, log) = Setup();
        switch (how)
        {
            case "inactive object":
                owner.SceneObject.SetActive(false);
                break;
            case "inactive parent":
                var parent = e.CreateObject("parent");
                // The owner's own active flag stays true here; it stops running only because its
                // new parent is switched off.
                owner.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            default:
                e.Destroy(owner);
                // Destroy takes effect at the end of a frame, so one frame has to pass before the
                // owner is really gone.
                e.Step(0.1f);
                break;
        }
        int steps = 0;
        IEnumerator Body()
        {
            // A routine's first part normally runs inside StartRoutine, so a count of 0 shows that
            // the body was not even entered.
            steps++;
            yield return null;
            steps++;
        }

        var routine = owner.StartRoutine(Body());
        e.Run(3, 0.1f);

        Assert.True(routine.IsDone);
        Assert.Equal(0, steps);
        // The wording is the same in the three cases: a destroyed owner is reported as inactive
        // too, still under its name.
        Assert.Contains("Routine couldn't be started because 'owner' is inactive.", log.Messages);
        Assert.Equal(0, e.RoutineRunner.Count);
    }

    [Theory]
    [InlineData("first step")]
    [InlineData("after a wait")]
    [InlineData("nested routine")]
    public void AnExceptionInsideARoutineEndsItAloneWithALogLine(string where)
    {
        var (e, owner, log) = Setup();
        int after = 0, neighbour = 0;
        IEnumerator Throws() => throw new InvalidOperationException("the routine broke");
        IEnumerator Nested()
        {
            yield return null;
            throw new InvalidOperationException("the routine broke");
        }
        IEnumerator Body()
        {
            // This throws while StartRoutine is still running the first part. The call must return
            // a finished routine and not pass the exception on to its caller.
            if (where == "first step") throw new InvalidOperationException("the routine broke");
            yield return null;
            if (where == "after a wait") throw new InvalidOperationException("the routine broke");
            // In the nested case the inner routine waits a frame and then throws. The outer one
            // must end with it and not resume, so after stays 0.
            yield return where == "nested routine" ? Nested() : Throws();
            after++;
        }
        IEnumerator Neighbour()
        {
            while (true)
            {
                neighbour++;
                yield return null;
            }
        }
        // A second routine of the same owner is the witness that only the failing one is ended.
        owner.StartRoutine(Neighbour());

        var routine = owner.StartRoutine(Body());
        e.Run(5, 0.1f);

        Assert.True(routine.IsDone);
        Assert.Equal(0, after);
        // Single also covers nesting: an exception in an inner routine gives one line, not one for
        // each level.
        var line = Assert.Single(log.Entries, x => x.Message.StartsWith("Exception in routine of ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("the routine broke", line.Message, StringComparison.Ordinal);
        // The other routine of the same owner, and the frames, went on.
        int before = neighbour;
        e.Run(2, 0.1f);
        // The neighbour ticks once a frame, so two frames add exactly 2.
        Assert.Equal(before + 2, neighbour);
        // The one routine left is the neighbour.
        Assert.Equal(1, e.RoutineRunner.Count);
        Assert.Contains("update", owner.Journal);
    }

    [Fact]
    public void AWaitConditionThatThrowsEndsItsRoutineAndIsNotAskedAgain()
    {
        var (e, owner, log) = Setup();
        int asked = 0, after = 0;
        bool Condition()
        {
            asked++;
            // The first question is answered with false and the second one throws. Six frames
            // leave time for a third, so asked staying at 2 shows that the wait was dropped.
            if (asked == 2) throw new InvalidOperationException("the condition broke");
            return false;
        }
        IEnumerator Body()
        {
            yield return Wait.Until(Condition);
            after++;
        }

        var routine = owner.StartRoutine(Body());
        e.Run(6, 0.1f);

        Assert.True(routine.IsDone);
        Assert.Equal(2, asked);
        Assert.Equal(0, after);
        // A failing condition has its own message, different from the one for an exception in the
        // routine's body.
        var line = Assert.Single(log.Entries, x => x.Message.StartsWith("Routine wait condition of ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("the condition broke", line.Message, StringComparison.Ordinal);
        Assert.Equal(0, e.RoutineRunner.Count);
    }
}
