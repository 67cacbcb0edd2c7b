/*
 * Pins both directions of the JSON-lines protocol spoken with a host. Reading goes through
 * JsonLine.TryParse, which turns one line into a ScriptStep or into an error text; writing goes
 * through SceneLoaded and MessageToHost, which return one finished line. The tests call these
 * static methods directly and share no state, so they can run in any order.
 */
using Mobrel.Desktop.HostStandIn;

namespace Mobrel.Desktop.Tests.HostStandIn;

public sealed class JsonLineTests
{
    /// <summary>
    /// The payload is unescaped once, so the second row's value is itself JSON text for the
    /// receiver to parse. A payload that is missing or null becomes an empty text, and neither the
    /// order of the members nor an unknown one such as "extra" matters.
    /// </summary>
    [Theory]
    [InlineData("""{"object":"SceneChanger","operation":"Changescene","payload":"VrMode"}""", "SceneChanger", "Changescene", "VrMode")]
    [InlineData("""{"object":"ContentController","operation":"startFunction","payload":"{\"ARKey\":\"redapple\",\"language\":\"es\"}"}""", "ContentController", "startFunction", """{"ARKey":"redapple","language":"es"}""")]
    [InlineData("""{"object":"ARColorMapping","operation":"ResetARSession"}""", "ARColorMapping", "ResetARSession", "")]
    [InlineData("""{"operation":"Changescene","payload":null,"object":"SceneChanger","extra":1}""", "SceneChanger", "Changescene", "")]
    public void AMessageLineBecomesAHostMessage(string line, string obj, string op, string payload)
    {
        // The parser's own error is the assertion's message, so a failing row says why the line
        // was refused.
        Assert.True(JsonLine.TryParse(line, out var step, out var error), error);
        Assert.Equal(ScriptStepKind.Send, step!.Kind);
        Assert.Equal((obj, op, payload), (step.Message.ObjectName, step.Message.Operation, step.Message.Payload));
    }

    [Fact]
    public void ACommandLineBecomesAShellStep()
    {
        Assert.True(JsonLine.TryParse("""{"command":"choose redapple ar"}""", out var step, out _));
        // The command text splits into words: the verb picks the kind, "redapple" lands in
        // Argument and "ar" in Extra.
        Assert.Equal((ScriptStepKind.Choose, "redapple", "ar"), (step!.Kind, step.Argument, step.Extra));
        Assert.True(JsonLine.TryParse("""{"command":"press NextButton"}""", out step, out _));
        Assert.Equal((ScriptStepKind.Press, "NextButton"), (step!.Kind, step.Argument));
    }

    // Each refusal names what is wrong with the line, so whoever plays the host can mend it.
    [Theory]
    [InlineData("", "empty line")]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1]", "one JSON object")]
    [InlineData("""{"object":"A"}""", "\"operation\"")]
    [InlineData("""{"object":"","operation":"B"}""", "\"object\"")]
    [InlineData("""{"object":"A","operation":"B","payload":{"ARKey":"x"}}""", "escaped string")]
    [InlineData("""{"object":1,"operation":"B"}""", "\"object\"")]
    [InlineData("""{"command":5}""", "\"command\" is a text")]
    [InlineData("""{"command":"wait later"}""", "wait needs a number of seconds")]
    public void AnythingElseIsRefusedWithItsReason(string line, string reason)
    {
        Assert.False(JsonLine.TryParse(line, out var step, out var error));
        // A refusal must leave no half-read step behind. Only a fragment of the reason is matched,
        // so the wording around it may change.
        Assert.Null(step);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void EventsForTheHostAreOneJsonObjectPerLine()
    {
        Assert.Equal("""{"event":"sceneLoaded","scene":"VrMode"}""", JsonLine.SceneLoaded("VrMode"));
        Assert.Equal("""{"event":"message","text":"The cube feels touched."}""", JsonLine.MessageToHost("The cube feels touched."));
    }

    // What a host reads back must be the text the module sent, whatever it holds: quotes, line breaks, control
    // characters, markup, non-Latin letters and emoji survive a round trip through a JSON reader.
    [Theory]
    [InlineData("say \"hi\"\nand\tgo")]
    [InlineData("<b>&'</b>")]
    [InlineData("\u0001\u001f\u007f")]
    [InlineData("مرحبا — ¡olé! 🐸")]
    public void EventTextsComeBackUnchangedFromAJsonReader(string text)
    {
        foreach (var (line, key) in new[] { (JsonLine.MessageToHost(text), "text"), (JsonLine.SceneLoaded(text), "scene") })
        {
            // The host reads line by line, so a raw line feed in a text would cut the event in
            // two.
            Assert.DoesNotContain('\n', line);
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            Assert.Equal(text, doc.RootElement.GetProperty(key).GetString());
            // Two members, the event's name and the text: nothing in the text may add a third.
            Assert.Equal(2, doc.RootElement.EnumerateObject().Count());
        }
    }
}
