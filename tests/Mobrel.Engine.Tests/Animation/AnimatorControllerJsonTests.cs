/*
 * Checks how animator controllers are read from and written to JSON. Parse takes the text, a
 * function that finds a clip by name and an optional warning callback; it returns the controller,
 * or null with the reason in error. The tests cover a full example, a round trip through Write, a
 * clip that cannot be found, and a table of broken inputs. A missing clip only warns, while a
 * broken structure rejects the whole controller.
 */
using Mobrel.Engine.Animation;
using Mobrel.Engine.Tests.Content;

namespace Mobrel.Engine.Tests.Animation;

public sealed class AnimatorControllerJsonTests
{
    /// <summary>
    /// One shared instance, so a test can check that the parser hands on the very clip the lookup
    /// returned.
    /// </summary>
    private static readonly AnimationClip Egg = SampleContent.Clip("egg", "", CurveProperty.Scale, 1f, System.Numerics.Vector4.One, System.Numerics.Vector4.One);

    /// <summary>
    /// State "1" names no clip, and the transition starts from "any", which stands for every state
    /// instead of naming one.
    /// </summary>
    private const string Documented = """
        {
          "name": "butterfly",
          "frameRate": 30,
          "parameters": [ { "name": "jumpleft", "type": "trigger" } ],
          "layers": [
            {
              "name": "Base Layer",
              "defaultState": "0",
              "states": [ { "name": "0", "clip": "egg", "speed": 1.0, "loop": false }, { "name": "1" } ],
              "transitions": [
                { "from": "any", "to": "1", "trigger": "jumpleft", "hasExitTime": false, "exitTime": 1.0 }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void ReadsTheDocumentedForm()
    {
        // The lookup knows only "egg". No warning callback is passed, and Parse must accept that.
        var c = AnimatorControllerJson.Parse(Documented, n => n == "egg" ? Egg : null, null, out var error);
        Assert.True(c is not null, error);
        Assert.Equal("butterfly", c.Name);
        Assert.Equal(30f, c.FrameRate);
        Assert.Equal(new[] { "jumpleft" }, c.Triggers);
        var layer = Assert.Single(c.Layers);
        Assert.Equal("0", layer.DefaultState);
        Assert.Same(Egg, layer.FindState("0")!.Clip);
        Assert.Null(layer.FindState("1")!.Clip);
        var t = Assert.Single(layer.Transitions);
        Assert.True(t.FromAnyState);
        Assert.Equal(("1", "jumpleft", false), (t.To, t.Trigger, t.HasExitTime));
        // The state without a clip adds no entry, so the list holds Egg alone.
        Assert.Equal(new[] { Egg }, c.AnimationClips);
    }

    [Fact]
    public void WriteThenParseGivesTheSameController()
    {
        var original = SampleContent.Controller();
        // Clips are stored in the JSON by name, so parsing needs them back by name. ToDictionary
        // throws if two clips share one.
        var clips = original.AnimationClips.ToDictionary(c => c.Name);
        var back = AnimatorControllerJson.Parse(AnimatorControllerJson.Write(original), n => clips.GetValueOrDefault(n), null, out var error);
        Assert.True(back is not null, error);
        // The controllers are compared through their written text, which spares a comparison
        // member by member.
        Assert.Equal(AnimatorControllerJson.Write(original), AnimatorControllerJson.Write(back));
    }

    [Fact]
    public void AClipTheModelLacksIsReportedAndTheStateHoldsThePose()
    {
        var warnings = new List<string>();
        // The lookup finds nothing, so "egg" is reported through the callback and its state keeps
        // a null clip, yet the controller is still returned.
        var c = AnimatorControllerJson.Parse(Documented, _ => null, warnings.Add, out _);
        Assert.NotNull(c);
        Assert.Null(c.Layers[0].FindState("0")!.Clip);
        Assert.Contains(warnings, w => w.Contains("clip 'egg'"));
    }

    /// <summary>
    /// Each row pairs an input with a fragment of the expected message. Rows avoid other errors
    /// that could be reported instead: the transition to '9' has an exit time, so only its target
    /// is wrong. "any" is refused as a state name because transitions use it for every state.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{ "layers": [] }""", "no layer")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [] } ] }""", "has no state")]
    [InlineData("""{ "layers": [ { "name": "L", "defaultState": "x", "states": [ { "name": "0" } ] } ] }""", "starts in 'x'")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "0" }, { "name": "0" } ] } ] }""", "two states named '0'")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "0" } ], "transitions": [ { "from": "0", "to": "9", "hasExitTime": true } ] } ] }""", "leads to '9'")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "0" } ], "transitions": [ { "from": "0", "to": "0", "trigger": "go" } ] } ] }""", "trigger 'go', which is not declared")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "0" } ], "transitions": [ { "from": "0", "to": "0" } ] } ] }""", "needs a trigger or an exit time")]
    [InlineData("""{ "parameters": [ { "name": "speed", "type": "float" } ], "layers": [ { "name": "L", "states": [ { "name": "0" } ] } ] }""", "only \"trigger\"")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "0", "speed": "fast" } ] } ] }""", "must be a number")]
    [InlineData("""{ "layers": [ { "name": "L", "states": [ { "name": "any" } ] } ] }""", "reserve")]
    public void ABrokenControllerYieldsNullAndTheReason(string json, string reason)
    {
        // No row names a clip, so the empty lookup has no part in the failure.
        var c = AnimatorControllerJson.Parse(json, _ => null, null, out var error);
        Assert.Null(c);
        Assert.Contains(reason, error);
    }
}
