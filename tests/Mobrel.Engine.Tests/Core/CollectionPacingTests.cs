using Mobrel.Engine.Core;

namespace Mobrel.Engine.Tests.Core;

// The hold is the process's heap state: these cases run one after another, never beside each other.
[CollectionDefinition(nameof(CollectionPacingTests), DisableParallelization = true)]
public sealed class CollectionPacingSerial;

[Collection(nameof(CollectionPacingTests))]
public sealed class CollectionPacingTests
{
    private static GameEngine Paced(bool enabled)
    {
        var e = new GameEngine(new EngineOptions { PaceCollections = enabled });
        e.Scenes.Catalog.Register("First", ctx => ctx.Create("first-object"));
        e.Scenes.Catalog.Register("Second", ctx => ctx.Create("second-object"));
        return e;
    }

    [Fact]
    public void ADownloadHoldsCollectionsUntilTheNextSceneOpensAndThatSceneCollects()
    {
        var e = Paced(enabled: true);
        try
        {
            e.Scenes.LoadScene("First");
            e.Step(0.1f);
            Assert.Equal(1, e.Collections.Requested);
            Assert.False(CollectionPacing.Holding);

            e.Collections.DownloadStarting();
            Assert.True(CollectionPacing.Holding);
            // (Beginning the hold counts as a collection of its own: the count is taken after it.)
            int before = GC.CollectionCount(0);
            Assert.Equal(1, e.Collections.HoldsBegun);
            // A second download with room left in the hold uses it, rather than ending it with a collection.
            e.Collections.DownloadStarting();
            Assert.Equal(1, e.Collections.HoldsBegun);
            // Megabytes of small objects, as a model's parsing makes, and no collection in their middle.
            var kept = new List<byte[]>();
            for (int i = 0; i < 4000; i++) kept.Add(new byte[1024]);
            Assert.Equal(before, GC.CollectionCount(0));
            Assert.True(CollectionPacing.Holding);
            GC.KeepAlive(kept);

            e.Scenes.LoadScene("Second");
            e.Step(0.1f);
            Assert.False(CollectionPacing.Holding);
            Assert.Equal(2, e.Collections.Requested);
        }
        finally
        {
            e.Collections.EndHold();
        }
    }

    [Fact]
    public void AHoldWhoseRoomRunsOutEndsByItselfAndTheNextDownloadBeginsANewOne()
    {
        var e = Paced(enabled: true);
        try
        {
            e.Collections.DownloadStarting();
            Assert.True(CollectionPacing.Holding);
            // More than the hold set aside: the runtime collects, and the hold is over.
            for (int i = 0; i < 6; i++) GC.KeepAlive(new byte[(int)(CollectionPacing.HoldBytes / 4)]);
            Assert.False(CollectionPacing.Holding);
            // Ending a hold that ended by itself is harmless.
            e.Collections.EndHold();

            e.Collections.DownloadStarting();
            Assert.True(CollectionPacing.Holding);
            Assert.Equal(2, e.Collections.HoldsBegun);
        }
        finally
        {
            e.Collections.EndHold();
        }
    }

    [Fact]
    public void AnEngineThatDoesNotPaceLeavesCollectionsToTheRuntime()
    {
        var e = Paced(enabled: false);
        e.Scenes.LoadScene("First");
        e.Step(0.1f);
        e.Collections.DownloadStarting();
        Assert.False(CollectionPacing.Holding);
        Assert.Equal(0, e.Collections.Requested);
        Assert.Equal(0, e.Collections.HoldsBegun);
    }
}
