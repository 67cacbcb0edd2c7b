/*
 * Drives the surface scene and the ground-plane scene with host messages and scripted fingers, to
 * check when the step controls appear and that Next plays the steps. Both tests go in the same
 * order: set the store's address, open the scene, post SpawnModel, wait for the model, place it by
 * a tap, then press Next. The scenes differ before placement: the surface scene already has the
 * controls, hidden by their canvas group, while the ground scene has no controls object until the
 * model is anchored.
 */
using Mobrel.Engine.Animation;
using Mobrel.Engine.UI;
using Mobrel.Module;
using Mobrel.Module.Animation;
using Mobrel.Module.Bridge;
using Mobrel.Module.Placement.Ground;
using Mobrel.Module.Placement.Surface;
using Mobrel.Scenes.Animation;
using Mobrel.Scenes.Entry;
using Mobrel.Scenes.Resources;
using Mobrel.Scenes.Tests.Ar;
using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests.Animation;

/// <summary>What the AR scenes' step controls have in common with "VrMode", read the same way.</summary>
internal static class StepControls
{
    /// <summary>
    /// Looked up by tag on each call, so in the ground scene it can be used only once the model is
    /// anchored; before that there is no button to find.
    /// </summary>
    public static Button Next(ArSceneRig rig) => rig.Engine.FindWithTag(ModuleTags.NextButton)!.GetComponent<Button>()!;

    public static string Counter(ArSceneRig rig) => rig.Engine.FindObjectOfType<PlayAnimations>()!.AnimationCountText!.Content;

    public static void Until(ArSceneRig rig, Func<bool> condition) =>
        rig.Host.Until(condition);
}

/// <summary>
/// Tests of one collection do not run in parallel, which keeps those that use the same static state
/// apart.
/// </summary>
[Collection(ModuleStatics.Name)]
public sealed class SurfaceStepsTests(StepsStore store) : IClassFixture<StepsStore>
{
    [Fact]
    public void The_steps_come_with_the_buttons_once_the_model_stands_and_a_finger_on_Next_plays_them()
    {
        ModuleStateFixture.Reset();
        var rig = new ArSceneRig();
        // Set before the scene opens, so the address is in place when SpawnModel asks for the
        // model.
        rig.Engine.SetService(new DeploymentSettings { ContentStoreUrl = store.Host.ContentStoreUrl });
        rig.Open(SceneNames.ARSurface);
        var e = rig.Engine;
        var tap = e.Find(HostObjects.ARTapToPlace)!.GetComponent<ARTapToPlace>()!;
        var group = e.Find(AnimationControls.RootName)!.GetComponent<CanvasGroup>()!;

        // With two dollar signs the single braces are JSON and the double ones hold the inserted
        // key.
        e.Host.Post(HostObjects.ARTapToPlace, "SpawnModel", $$"""{"ARKey":"{{StepsStore.Stepped}}","language":"en"}""");
        StepControls.Until(rig, () => tap.objectToPlace is not null);
        rig.Play("""
            0   pose 0 1.4 -1.6 0 50
            150 end
            """);
        // Hovering over the indicator: out of sight and out of the way of the tap that places.
        Assert.True(tap.objectToPlace!.ActiveSelf);
        Assert.False(tap.hasPlacedObject);
        // Both values matter: a group that is only transparent would still catch the tap meant to
        // place the model.
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));

        rig.Play("""
            0  tap 270 480
            40 end
            """);
        Assert.True(tap.hasPlacedObject);
        Assert.Equal((1f, true), (group.Alpha, group.BlocksRaycasts));
        Assert.True(StepControls.Next(rig).Interactable);
        Assert.Equal("0/4", StepControls.Counter(rig));

        // Two separate presses, one step each: 0/4 becomes 1/4, then 2/4, and the animator ends in
        // state "2".
        rig.Play("""
            0  press NextButton
            10 press NextButton
            20 end
            """);
        Assert.Equal("2/4", StepControls.Counter(rig));
        Assert.Equal("2", tap.objectToPlace.GetComponent<Animator>()!.CurrentStateName);
        // The taps on the controls did not move the model away from where it stands.
        Assert.True(tap.hasPlacedObject);
    }
}

[Collection(GroundPlaneStatics.Name)]
public sealed class GroundStepsTests(StepsStore store) : IClassFixture<StepsStore>
{
    [Fact]
    public void The_steps_show_once_the_model_is_anchored_and_a_finger_on_Next_plays_them()
    {
        var rig = new ArSceneRig(s => s.ArServicesInstalled = false);
        rig.Engine.SetService(new DeploymentSettings { ContentStoreUrl = store.Host.ContentStoreUrl });
        StatusOverlay.Register(rig.Engine);
        rig.Open(SceneNames.GroundPlane);
        var e = rig.Engine;
        var placement = e.Find(HostObjects.ProductPlacement)!.GetComponent<ProductPlacement>()!;
        var root = e.Find(AnimationControls.RootName);
        Assert.Null(root);

        // The message here is plain text, key and language joined by an underscore, not the JSON
        // the surface scene takes.
        e.Host.Post(HostObjects.ProductPlacement, "SpawnModel", StepsStore.Stepped + "_en");
        StepControls.Until(rig, () => placement.isModelLoaded);
        var model = placement.Model!;
        // Loaded does not yet mean visible, so the preview gets up to 120 steps to become active
        // before the tap.
        Assert.True(rig.Host.StepUntil(() => model.ActiveInHierarchy, 120), "the preview never showed");
        rig.Host.Step(3);
        // Previewing: a tap anywhere is the tap that anchors, so the controls are not there yet.
        Assert.Null(e.Find(AnimationControls.RootName));

        rig.Play("""
            0  tap centre
            20 end
            """);
        Assert.True(placement.IsPlaced);
        Assert.NotNull(e.Find(AnimationControls.RootName));
        Assert.True(StepControls.Next(rig).Interactable);
        Assert.Equal("0/4", StepControls.Counter(rig));

        // Taken after anchoring and compared exactly at the end: a press on Next must not also
        // count as a placing tap.
        var at = model.Transform.Position;
        rig.Play("""
            0  press NextButton
            20 end
            """);
        Assert.Equal("1/4", StepControls.Counter(rig));
        Assert.Equal("1", model.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(placement.IsPlaced);
        Assert.Equal(at, model.Transform.Position);
    }
}
