namespace Mobrel.Module.Tests.Content;

/// <summary>What the loading ring is told of a download whose reply gives no length.</summary>
/// <remarks>
/// Its rig resets the module's process-wide state (the puzzle's key among it), so it runs with the other tests that
/// do, never beside a test reading that state.
/// </remarks>
[Collection(ModuleStatics.Name)]
public sealed class LoadProgressTests
{
    [Fact]
    public void A_reply_without_a_length_leaves_the_share_unknown_so_the_ring_keeps_spinning()
    {
        var bundle = TestModels.Bundle(ContentStore.Model);
        using var store = new HostileStore(async ctx =>
        {
            ctx.Response.SendChunked = true;
            ctx.Response.ContentType = "application/octet-stream";
            await ctx.Response.OutputStream.WriteAsync(bundle.AsMemory(0, bundle.Length / 2));
            await ctx.Response.OutputStream.FlushAsync();
            await Task.Delay(200);
            await ctx.Response.OutputStream.WriteAsync(bundle.AsMemory(bundle.Length / 2));
            ctx.Response.Close();
        });
        var rig = new ControllerRig(store.Url);
        var progress = rig.Controller.Progress;

        rig.Controller.LoadContent(ContentStore.Model, "en");
        bool everKnown = false, everActive = false;
        rig.Until(() =>
        {
            everActive |= progress.IsActive;
            everKnown |= progress.IsActive && progress.IsKnown;
            return rig.Controller.Transform.ChildCount > 0;
        });

        Assert.True(everActive);
        Assert.False(everKnown);
        Assert.False(progress.IsActive);
    }
}
