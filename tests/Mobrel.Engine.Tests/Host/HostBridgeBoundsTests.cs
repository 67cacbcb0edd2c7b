/*
 * Posts 500 messages more than the host queue holds before a frame runs, and checks that the
 * surplus is refused and counted in the log, and that a frame empties the queue.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Host;
using Mobrel.Engine.Logging;

namespace Mobrel.Engine.Tests.Host;

public sealed class HostBridgeBoundsTests
{
    [Fact]
    public void AFloodOfPostsBetweenTwoFramesIsCutAtTheQueuesBoundAndSaidInTheLog()
    {
        var e = new GameEngine();
        var log = new MemoryLogSink();
        e.Log.AddSink(log);
        int accepted = 0;
        for (int i = 0; i < HostBridge.MaxQueued + 500; i++)
            if (e.Host.Post("Nobody", "Anything", "x")) accepted++;

        Assert.Equal(HostBridge.MaxQueued, accepted);
        e.Step(1f / 60f);
        Assert.Contains($"500 host messages were dropped: {HostBridge.MaxQueued} were already waiting for a frame.", log.Messages);
        // No object is called Nobody, so each accepted message leaves one such line, which proves
        // that it was delivered.
        Assert.Equal(HostBridge.MaxQueued, log.Messages.Count(m => m.StartsWith("Host message Nobody.Anything ignored", StringComparison.Ordinal)));
        // Delivered, the queue takes messages again.
        Assert.True(e.Host.Post("Nobody", "Anything", "x"));
    }
}
