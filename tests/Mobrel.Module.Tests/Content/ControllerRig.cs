/*
 * Builds a headless scene around a ContentController and its downloader, so that a test can call
 * the controller, step frames and look at the objects it switches on and off. The constructor sets
 * the store address, resets the module's process-wide state and then opens the scene, whose
 * callback fills the fields declared with null!. The two probes stand in for the placement and
 * animation receivers and are connected only on request.
 */
using Mobrel.Engine.Core;
using Mobrel.Module;
using Mobrel.Module.Bridge;
using Mobrel.Module.Content;
using Mobrel.TestSupport.Headless;
using Mobrel.TestSupport.State;

namespace Mobrel.Module.Tests.Content;

/// <summary>A content scene wired as a scene editor would: controller, downloader, spinner, hint, panel and failure card.</summary>
internal sealed class ControllerRig
{
    public readonly HeadlessHost Host = new();
    public ContentController Controller = null!;
    public SceneObject Spinner = null!, Scan = null!, Panel = null!, Failure = null!;
    public readonly PlacementProbe Placement = new();
    public readonly AnimationProbe Animations = new();

    /// <summary>
    /// Keeps each object it is handed, so a test can check both which model was passed on and that
    /// it came once.
    /// </summary>
    public sealed class PlacementProbe : IContentPlacementTarget
    {
        public readonly List<SceneObject> Received = new();
        public void Loadcontent(SceneObject Obj) => Received.Add(Obj);
    }

    public sealed class AnimationProbe : IContentArrivalListener
    {
        public bool isContentLoaded { get; set; }
    }

    public ControllerRig(string storeUrl, string scene = SceneNames.VrMode, bool withSeams = false)
    {
        Host.Engine.SetService(new DeploymentSettings { ContentStoreUrl = storeUrl });
        // Must come before the scene opens, or the new controller would start with flags left by
        // an earlier test.
        ModuleStateFixture.Reset();
        Host.Open(scene, ctx =>
        {
            var o = ctx.Create("ContentController");
            Controller = o.AddComponent<ContentController>();
            // As the viewer scene builds it.
            Controller.showsModelOnArrival = scene == SceneNames.VrMode;
            Controller.api = ctx.Create("API").AddComponent<API>();
            Spinner = ctx.Create("Spinner");
            Scan = ctx.Create("Scan");
            Panel = ctx.Create("Panel");
            Failure = ctx.Create("Failure");
            // These three start hidden, so a test that finds one active knows it was switched on
            // after the scene was built.
            Scan.SetActive(false);
            Panel.SetActive(false);
            Failure.SetActive(false);
            Controller.spinnerLoading = Spinner;
            Controller.scanAnimationObj = Scan;
            Controller.pannelBG = Panel;
            Controller.failureMessage = Failure;
            Controller.anchorPlacement = o;
            if (withSeams)
            {
                Controller.productPlacement = Placement;
                Controller.playAnimationScript = Animations;
            }
        });
    }

    public IReadOnlyList<string> Log => Host.LogSink.Messages;

    /// <summary>
    /// Adds no frame of its own after the condition holds, unlike ContentRig.Until, so short-lived
    /// states can still be seen.
    /// </summary>
    public void Until(Func<bool> condition)
    {
        Host.Until(condition);
    }

    /// <summary>
    /// Compares whole lines, so a request line must be given with its full address.
    /// </summary>
    public int Count(string line) => Log.Count(l => l == line);
}
