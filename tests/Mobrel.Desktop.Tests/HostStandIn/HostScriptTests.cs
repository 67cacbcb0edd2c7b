/*
 * Checks how HostScript.Parse reads a script into steps and reports its mistakes. Plain lines
 * become one step each, while lines starting with a frame number are gathered into a single
 * scenario step with its own device steps. Parsing is all or nothing: a single bad line leaves the
 * list of steps empty, and the errors carry line numbers of the whole script.
 */
using Mobrel.Desktop.HostStandIn;

namespace Mobrel.Desktop.Tests.HostStandIn;

public sealed class HostScriptTests
{
    [Fact]
    public void AScriptIsReadStepByStep()
    {
        var steps = HostScript.Parse("""
            # open the butterfly in French
            language fr
            choose butterflylifecycle8 3d

            wait-scene VrMode
            wait-log Requesting bundle at
            wait 1.5
            SceneChanger.Changescene Home
            screenshot out.png
            press Main Camera Button
            back
            quit
            """, out var errors);

        Assert.Empty(errors);
        // Ten steps in the order of the lines; the comment and the blank line yield none. A line
        // in the form Object.Operation becomes a Send step without any keyword.
        Assert.Equal(
            [ScriptStepKind.Language, ScriptStepKind.Choose, ScriptStepKind.WaitScene, ScriptStepKind.WaitLog, ScriptStepKind.Wait,
             ScriptStepKind.Send, ScriptStepKind.Screenshot, ScriptStepKind.Press, ScriptStepKind.Back, ScriptStepKind.Quit],
            steps.Select(s => s.Kind));
        Assert.Equal("fr", steps[0].Argument);
        Assert.Equal(("butterflylifecycle8", "3d"), (steps[1].Argument, steps[1].Extra));
        Assert.Equal("Requesting bundle at", steps[3].Argument);
        Assert.Equal(1.5f, steps[4].Seconds);
        Assert.Equal(("SceneChanger", "Changescene", "Home"), (steps[5].Message.ObjectName, steps[5].Message.Operation, steps[5].Message.Payload));
        // The argument of press runs to the end of the line, so a control's name may contain
        // spaces.
        Assert.Equal("Main Camera Button", steps[7].Argument);
        Assert.Equal("press Main Camera Button", steps[7].ToString());
    }

    [Fact]
    public void BadLinesAreReportedByNumberAndNothingIsPlayed()
    {
        var steps = HostScript.Parse("language fr\nwait soon\nchoose\nback now\nchoose puzzle 4d\nnonsense\npress\n", out var errors);

        Assert.Empty(steps);
        Assert.Equal(6, errors.Count);
        Assert.StartsWith("line 2:", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("line 6:", errors[4], StringComparison.Ordinal);
        Assert.Equal("line 7: press needs the name or tag of a control, as in: press NextButton", errors[5]);
    }

    [Fact]
    public void FrameNumberedLinesInARowAreOneBlockOfScenarioStepsCountedFromWhereTheScriptReachesThem()
    {
        var steps = HostScript.Parse("""
            wait-scene ARDrawing
            # paint, then look at the page
            10 key P
            30 paint fishpage red large 0.4 0.4 0.6 0.4

            40 key P
            wait-log stands on its page
            0 tap 270 85
            quit
            """, out var errors);

        Assert.Empty(errors);
        // The blank line between frames 30 and 40 does not end the block, but wait-log does, so
        // the tap after it starts a second one.
        Assert.Equal([ScriptStepKind.WaitScene, ScriptStepKind.Scenario, ScriptStepKind.WaitLog, ScriptStepKind.Scenario, ScriptStepKind.Quit],
            steps.Select(s => s.Kind));
        Assert.Equal([10, 30, 40], steps[1].Device!.Steps.Select(s => s.Frame));
        // Frames count from 0, so a block whose last step is at frame 40 is 41 frames long.
        Assert.Equal(41, steps[1].Device!.Length);
        Assert.Equal("scenario steps from line 3", steps[1].ToString());
        // Frame 0 is allowed after frame 40 because each block counts afresh.
        Assert.Equal([0], steps[3].Device!.Steps.Select(s => s.Frame));
    }

    [Fact]
    public void AMistakeInTheScenarioStepsIsReportedWithTheScriptsLineNumberAndNothingIsPlayed()
    {
        // The wrong size word is in the block's second line but the script's fourth: the comment
        // and the steps before it count too.
        var steps = HostScript.Parse("wait-scene Home\n# a comment\n5 key P\n6 paint fishpage red huge 0.1 0.1 0.2 0.2\nquit\n", out var errors);

        Assert.Empty(steps);
        Assert.StartsWith("line 4: ", Assert.Single(errors), StringComparison.Ordinal);
    }
}

