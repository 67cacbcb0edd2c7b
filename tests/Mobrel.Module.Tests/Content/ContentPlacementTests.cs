/*
 * Exercises ContentPlacement, which loads models under its own transform through an API component
 * and clears earlier children on each request. Unlike ContentController it does not refuse a
 * request while another is running.
 */
using Mobrel.Module.Content;

namespace Mobrel.Module.Tests.Content;

public sealed class ContentPlacementTests(ContentStore store) : IClassFixture<ContentStore>
{
    [Fact]
    public void WithoutAGateTwoRequestsLeaveTwoModelsAndEachIsLogged()
    {
        ContentPlacement placement = null!;
        // ContentRig runs this callback inside its constructor, so placement is set once the
        // constructor returns; api follows afterwards because rig does not exist before then.
        var rig = new ContentRig(store.Url, more: ctx =>
        {
            placement = ctx.Create("Placement").AddComponent<ContentPlacement>();
        });
        placement.api = rig.Api;
        // Both requests go out before either model arrives, so the second finds no child to clear
        // and both models stay.
        rig.Engine.Host.Post("Placement", "LoadContent", ContentStore.Model);
        rig.Engine.Host.Post("Placement", "LoadContent", ContentStore.CapitalKey);
        rig.Until(() => rig.Log.Count(l => l.StartsWith("Loaded: ", StringComparison.Ordinal)) == 2);

        Assert.Equal(2, placement.Transform.ChildCount);
        Assert.Contains("Loaded: " + ContentStore.Model, rig.Log);
        Assert.Contains("Loaded: " + ContentStore.CapitalKey, rig.Log);
    }

    [Fact]
    public void ANewRequestClearsTheChildrenFirst()
    {
        ContentPlacement placement = null!;
        var rig = new ContentRig(store.Url, more: ctx => placement = ctx.Create("Placement").AddComponent<ContentPlacement>());
        placement.api = rig.Api;
        placement.LoadContent(ContentStore.Model);
        rig.Until(() => placement.Transform.ChildCount == 1);

        placement.LoadContent("nosuchitem");
        // One step is enough to empty the parent, before the download's outcome is known, and the
        // failure does not bring the old model back.
        rig.Host.Step();
        Assert.Equal(0, placement.Transform.ChildCount);
        rig.Until(() => rig.Log.Contains("HTTP/1.1 404 Not Found"));
        Assert.Equal(0, placement.Transform.ChildCount);
    }
}
