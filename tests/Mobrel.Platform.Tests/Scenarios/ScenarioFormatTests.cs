/*
 * Pins the text format of scenario scripts: how lines become typed steps, and how bad input is
 * refused. Scenario.Parse takes the text and an optional source name for messages, and
 * Scenario.Load takes a path. Both report failure as a StepFormatException, so a caller has one
 * type to catch.
 */
using System.Numerics;
using Mobrel.Platform.Scenarios;
using Mobrel.Platform.Steps;

namespace Mobrel.Platform.Tests.Scenarios;

public class ScenarioFormatTests
{
    [Fact]
    public void A_script_reads_into_steps_in_frame_order_keeping_file_order_within_a_frame()
    {
        var s = Scenario.Parse("""
            # comment line
            10 tap centre
            0  pose 0 1.4 -1.6 0 35   # a trailing comment
            10 fault light on
            5  glide 30 0.5 1.4 -1 20 40
            12 host ARTapToPlace SpawnModel {"ARKey":"a#b","language":"en"}
            """);

        // Steps are sorted by frame, but the two at frame 10 stay as written, tap before fault.
        Assert.Equal(new[] { ScenarioVerb.Pose, ScenarioVerb.Glide, ScenarioVerb.Tap, ScenarioVerb.Fault, ScenarioVerb.Host }, s.Steps.Select(x => x.Verb));
        Assert.Equal(new PoseStep(0, 3, new Vector3(0, 1.4f, -1.6f), 0, 35), s.Steps[0]);
        var host = Assert.IsType<HostStep>(s.Steps[4]);
        // The # inside the payload is kept, unlike the one that starts a comment after the pose.
        Assert.Equal("""{"ARKey":"a#b","language":"en"}""", host.Payload);
        Assert.Equal(new[] { "ARTapToPlace", "SpawnModel" }, new[] { host.Object, host.Operation });
        // The glide runs frames 5 to 34.
        Assert.Equal(35, s.Length);
    }

    [Theory]
    [InlineData("x tap 1 2", 1, "not a frame number")]
    [InlineData("0 pose 1 2 3", 1, "takes 5 argument(s)")]
    [InlineData("\n\n3 pose 1 2 3 a 5", 3, "'a' is not a number")]
    [InlineData("0 glide 0 1 2 3 4 5", 1, "whole number of frames")]
    [InlineData("0 fault gravity on", 1, "not a fault")]
    [InlineData("0 fault light maybe", 1, "expected on or off")]
    [InlineData("0 key Banana", 1, "not a key")]
    [InlineData("0 status TRACKED SLEEPY", 1, "not a status information")]
    [InlineData("0 status 3 0", 1, "not a status")]
    [InlineData("0 paint fishpage mauve small 0 0 1 1", 1, "not a crayon")]
    [InlineData("0 paint fishpage red small 0 0 1", 1, "'paint' is written")]
    [InlineData("0 look 1 2 3 4 5 6", 1, "'look' is written")]
    [InlineData("0 fly 1", 1, "unknown command 'fly'")]
    [InlineData("0 pose 1 2 3 NaN 4", 1, "'NaN' is not a number")]
    [InlineData("0 touch down 1 2 finger 12", 1, "a finger is 0 to 9")]
    public void A_bad_line_is_refused_with_its_line_number(string text, int line, string message)
    {
        var ex = Assert.Throws<StepFormatException>(() => Scenario.Parse(text, "demo.txt"));
        Assert.StartsWith($"demo.txt, line {line}: ", ex.Message, StringComparison.Ordinal);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_file_that_cannot_be_read_is_a_format_error_not_a_crash()
    {
        var path = Path.Combine(Path.GetTempPath(), "mobrel-missing-" + Guid.NewGuid().ToString("N") + ".txt");
        // Assert.Throws wants this exact type, so a file exception that escaped Load would fail
        // the test.
        var ex = Assert.Throws<StepFormatException>(() => Scenario.Load(path));
        Assert.Contains("could not be read", ex.Message, StringComparison.Ordinal);
    }
}
