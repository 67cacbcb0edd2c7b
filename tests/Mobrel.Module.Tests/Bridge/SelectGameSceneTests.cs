/*
 * Checks how SelectGameScene turns a JSON record from the host into a choice of scene, and what it
 * logs on the way. Tests go through RoutingEngine, whose start scene holds the selector and whose
 * catalogue holds an empty scene for every route, so the active scene's name shows the choice.
 * Send posts a message and runs two frames; the timing test steps by hand to tell those frames
 * apart.
 */
using Mobrel.Engine.Logging;
using Mobrel.Module.Bridge;

namespace Mobrel.Module.Tests.Bridge;

public sealed class SelectGameSceneTests
{
    /// <summary>
    /// The game flag is looked at before the drawing flag, so a record with both set to "1" opens
    /// FrogGame. A flag counts when its value is exactly "1": "01", "1 " and "true" do not, and
    /// neither does a property name in other case. With no flag set, SwitchARBackend is the
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData("""{"ARKey":"frogquiz","language":"en","hasGame":"1","hasArdrawing":"1"}""", SceneNames.FrogGame)]
    [InlineData("""{"hasGame":"1"}""", SceneNames.FrogGame)]
    [InlineData("""{"hasGame":"1","hasArdrawing":"0"}""", SceneNames.FrogGame)]
    [InlineData("""{"hasGame":"0","hasArdrawing":"1"}""", SceneNames.ARDrawing)]
    [InlineData("""{"hasArdrawing":"1"}""", SceneNames.ARDrawing)]
    [InlineData("""{"hasGame":"","hasArdrawing":"1"}""", SceneNames.ARDrawing)]
    [InlineData("""{}""", SceneNames.SwitchARBackend)]
    [InlineData("""{"ARKey":"butterflylifecycle8"}""", SceneNames.SwitchARBackend)]
    [InlineData("""{"ARKey":"butterflylifecycle8","language":"fr","hasGame":"0","hasArdrawing":"0"}""", SceneNames.SwitchARBackend)]
    [InlineData("""{"hasGame":"true","hasArdrawing":"true"}""", SceneNames.SwitchARBackend)]
    [InlineData("""{"hasGame":"1 ","hasArdrawing":" 1"}""", SceneNames.SwitchARBackend)]
    [InlineData("""{"hasGame":"01","hasArdrawing":"yes"}""", SceneNames.SwitchARBackend)]
    [InlineData("""{"hasGame":null,"hasArdrawing":null}""", SceneNames.SwitchARBackend)]
    [InlineData("""{"HasGame":"1","hasardrawing":"1"}""", SceneNames.SwitchARBackend)]
    [InlineData("""{"colour":"blue","hasGame":"0","extra":"1"}""", SceneNames.SwitchARBackend)]
    public void FlagsChooseTheScene(string message, string expected)
    {
        var r = new RoutingEngine();

        r.Send(RoutingEngine.SelectorObject, "SelectGameSceneFunction", message);

        Assert.Equal(expected, r.Active);
        Assert.Contains(message + "---------------------", r.Log.Messages);
    }

    [Fact]
    public void TheLogLineIsTheRawMessageFollowedByTwentyOneHyphens()
    {
        var r = new RoutingEngine();
        // The uneven spacing would be lost if the record were parsed and written out again, so
        // this shows the text is logged as received.
        const string message = "{ \"ARKey\" : \"Key With Spaces\" ,\"hasGame\":\"0\" }";

        r.Send(RoutingEngine.SelectorObject, "SelectGameSceneFunction", message);

        var line = Assert.Single(r.Log.Messages, m => m.StartsWith(message, StringComparison.Ordinal));
        Assert.Equal(message.Length + 21, line.Length);
        Assert.Equal(new string('-', 21), line[message.Length..]);
    }

    /// <summary>
    /// A flag given as the number 1 spoils the whole record, whereas a flag that is null merely
    /// counts as unset in the test above.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"hasGame\":\"1\"")]
    [InlineData("{\"hasGame\":1}")]
    [InlineData("[\"hasGame\",\"1\"]")]
    [InlineData("\"1\"")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("null")]
    public void AMessageThatIsNoRecordLoadsNothingAndLogsAnError(string message)
    {
        var r = new RoutingEngine();

        r.Send(RoutingEngine.SelectorObject, "SelectGameSceneFunction", message);

        Assert.Equal(RoutingEngine.Start, r.Active);
        Assert.Contains(r.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("SelectGameScene:", StringComparison.Ordinal));
        Assert.DoesNotContain(r.Log.Messages, m => m.EndsWith("---------------------", StringComparison.Ordinal));
        // The start scene's own load may be in the log, so lines ending in its name are let
        // through.
        Assert.DoesNotContain(r.Log.Messages, m => m.StartsWith("Scene loaded: ", StringComparison.Ordinal) && !m.EndsWith(RoutingEngine.Start, StringComparison.Ordinal));
    }

    [Fact]
    public void TheLoadTakesEffectAfterTheFrameOfTheMessage()
    {
        var r = new RoutingEngine();

        r.Engine.Host.Post(RoutingEngine.SelectorObject, "SelectGameSceneFunction", """{"hasArdrawing":"1"}""");
        // This step delivers the message and requests the load; the next one applies it, which is
        // why Send runs two frames.
        r.Engine.Step(1f / 60f);
        Assert.Equal(RoutingEngine.Start, r.Active);
        r.Engine.Step(1f / 60f);
        Assert.Equal(SceneNames.ARDrawing, r.Active);
        Assert.Null(r.Engine.Find(RoutingEngine.SelectorObject));
    }

    [Fact]
    public void AMessageForAnObjectOrOperationTheSceneLacksChangesNothingButIsLogged()
    {
        var r = new RoutingEngine();

        // Each message has one wrong part, so the two log checks below tell a missing object from
        // a missing operation.
        r.Send("NoSuchObject", "SelectGameSceneFunction", """{"hasGame":"1"}""");
        r.Send(RoutingEngine.SelectorObject, "NoSuchOperation", """{"hasGame":"1"}""");

        Assert.Equal(RoutingEngine.Start, r.Active);
        Assert.Contains(r.Log.Messages, m => m.Contains("'NoSuchObject'", StringComparison.Ordinal));
        Assert.Contains(r.Log.Messages, m => m.Contains("'NoSuchOperation'", StringComparison.Ordinal));
    }
}
