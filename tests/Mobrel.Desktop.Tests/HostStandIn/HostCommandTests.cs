/*
 * Checks how HostCommand turns a typed line into object, operation and payload, and how it words a
 * refusal. Accepted lines are also formatted and parsed again, which ties TryParse and Format
 * together: a change to the syntax has to be made in both.
 */
using Mobrel.Desktop.HostStandIn;

namespace Mobrel.Desktop.Tests.HostStandIn;

public sealed class HostCommandTests
{
    /// <summary>
    /// The last dot before the payload separates the operation, so Board.v2.ARKeyFromHost gives the
    /// object Board.v2. Only one space is dropped before the payload; further spaces, also at the
    /// end, belong to it. An object name with a space needs quotes.
    /// </summary>
    [Theory]
    [InlineData("SceneChanger.Changescene VrMode", "SceneChanger", "Changescene", "VrMode")]
    [InlineData("ContentController.startFunction {\"ARKey\":\"Butterfly 8\", \"language\":\"fr\"}", "ContentController", "startFunction", "{\"ARKey\":\"Butterfly 8\", \"language\":\"fr\"}")]
    [InlineData("ARColorMapping.ResetARSession", "ARColorMapping", "ResetARSession", "")]
    [InlineData("Board.v2.ARKeyFromHost redapple", "Board.v2", "ARKeyFromHost", "redapple")]
    [InlineData("\"Main Camera\".Changescene Home", "Main Camera", "Changescene", "Home")]
    [InlineData("ProductPlacement.SpawnModel  two  spaces ", "ProductPlacement", "SpawnModel", " two  spaces ")]
    public void ATypedLineNamesObjectOperationAndPayload(string line, string obj, string op, string payload)
    {
        Assert.True(HostCommand.TryParse(line, out var m, out var error), error);
        Assert.Equal(obj, m.ObjectName);
        Assert.Equal(op, m.Operation);
        Assert.Equal(payload, m.Payload);
        // Formatting need not give back the same text, only a line that parses to an equal
        // message.
        Assert.True(HostCommand.TryParse(HostCommand.Format(m), out var again, out _));
        Assert.Equal(m, again);
    }

    private const string Blank = "Type a message as Object.Operation payload.";
    private const string Incomplete = "The message needs an object and an operation: Object.Operation payload.";
    private const string BadQuote = "A quoted object name is followed by .Operation, as in \"Main Camera\".Operation payload.";

    [Theory]
    [InlineData("", Blank)]
    [InlineData("   ", Blank)]
    [InlineData("NoOperation", Incomplete)]
    [InlineData(".Operation payload", Incomplete)]
    [InlineData("Object. payload", Incomplete)]
    [InlineData("\"Unclosed.Operation", BadQuote)]
    [InlineData("\"Quoted\" Operation", BadQuote)]
    public void ALineWithoutObjectAndOperationIsRefusedWithItsReason(string line, string reason)
    {
        Assert.False(HostCommand.TryParse(line, out _, out var error));
        Assert.Equal(reason, error);
    }
}
