using System.Globalization;
using Mobrel.Module.Tests.Content;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>The colouring's loading ring over more than one download at a time.</summary>
[Collection(ColouringCollection.Name)]
public sealed class ColouringProgressTests(ColouringStore store) : IClassFixture<ColouringStore>
{
    [Fact]
    public void TheRingStaysUntilTheLastOfTwoPageDownloadsHasEndedAndCountsBothInItsShare()
    {
        var fish = ColouringStore.Bundle("fishpage");
        var house = ColouringStore.Bundle("housepage");
        var fishGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var hostile = new HostileStore(async ctx =>
        {
            if (ctx.Request.Url!.AbsolutePath.Contains("fishpage", StringComparison.Ordinal))
            {
                // Half of the fish at once, the rest when the test says.
                ctx.Response.ContentLength64 = fish.Length;
                await ctx.Response.OutputStream.WriteAsync(fish.AsMemory(0, fish.Length / 2));
                await ctx.Response.OutputStream.FlushAsync();
                await fishGate.Task;
                await ctx.Response.OutputStream.WriteAsync(fish.AsMemory(fish.Length / 2));
                ctx.Response.Close();
                return;
            }
            await HostileStore.Send(ctx, house);
        });
        using var rig = new ColouringRig(store);
        rig.Mapping.serverURL = hostile.Url;
        var progress = rig.Mapping.Progress;
        try
        {
            rig.Mapping.StartDrawing("fishpage");
            rig.Play($"0 {ColouringRig.LookAtFish}\n100 end");
            Assert.True(Steps.Until(rig.Engine, () => progress is { IsActive: true, IsKnown: true } && progress.Fraction >= 0.4f), "the fish's first half");

            // The house page is found while the fish still comes: its model arrives first.
            rig.Mapping.StartDrawing("housepage");
            var c = rig.World.FindPage("housepage")!.Center;
            string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
            rig.Play($"0 look {F(c.X)} {F(c.Y + 0.41f)} {F(c.Z - 0.45f)} at {F(c.X)} {F(c.Y)} {F(c.Z)}\n100 end");
            Assert.True(Steps.Until(rig.Engine, () => rig.Mapping.imageToModelMap.ContainsKey("housepage")), "the house model did not arrive");

            // One download is still under way: the ring is still there, its share of both bodies short of the whole.
            Assert.True(progress.IsActive);
            Assert.True(progress.IsKnown);
            Assert.InRange(progress.Fraction, 0.1f, 0.99f);
        }
        finally
        {
            fishGate.TrySetResult();
        }
        Assert.True(Steps.Until(rig.Engine, () => !progress.IsActive), "the ring did not go once the fish was in");
        Assert.False(progress.IsKnown);
    }
}
