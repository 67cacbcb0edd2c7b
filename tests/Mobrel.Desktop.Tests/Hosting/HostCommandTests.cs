/*
 * Checks how HostCommand.TryParse splits a typed line into object, operation and payload, and that
 * HostCommand.Format writes a parsed command back as a line that parses to an equal one.
 */
using Mobrel.Desktop.Hosting;

namespace Mobrel.Desktop.Tests.Hosting;

public sealed class HostCommandTests
{
    /// <summary>
    /// The last dot before the payload ends the object name, so "Board.v2.ARKeyFromHost" names
    /// object "Board.v2". Quotes let a name hold a space. One space separates the payload; further
    /// ones belong to it, as the last row shows.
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
        Assert.True(HostCommand.TryParse(HostCommand.Format(m), out var again, out _));
        Assert.Equal(m, again);
    }

    /// <summary>
    /// Object and operation must both be non-empty, a quote must be closed, and a quoted name must
    /// be followed by a dot.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("NoOperation")]
    [InlineData(".Operation payload")]
    [InlineData("Object. payload")]
    [InlineData("\"Unclosed.Operation")]
    [InlineData("\"Quoted\" Operation")]
    public void ALineWithoutObjectAndOperationIsRefused(string line)
    {
        Assert.False(HostCommand.TryParse(line, out _, out var error));
        Assert.NotEmpty(error);
    }
}
