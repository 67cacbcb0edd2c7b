/*
 * Pins down how an Animator picks states, takes transitions and poses the objects below it. Apart
 * from the case without a controller, the tests build a fresh Rig, drive its animator and read
 * back state names, normalized times and transform values. Time moves through a direct Update or
 * through the engine's own frames; Play poses at once, while a trigger waits for the next step.
 * The expected numbers rest on the clips and transitions of SampleContent.Controller().
 */
using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Tests.Content;

namespace Mobrel.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// A small hierarchy whose object names the clips use as paths: Body and Wing under the root,
    /// and Hidden under Wing. The log sink is attached before anything is created, so messages from
    /// the set-up are captured too.
    /// </summary>
    private sealed class Rig
    {
        public readonly GameEngine Engine = new();
        public readonly MemoryLogSink Log = new();
        public readonly SceneObject Root;
        public readonly Transform Body;
        public readonly Transform Wing;
        public readonly Animator Animator;

        public Rig(AnimatorController? controller = null)
        {
            Engine.Log.AddSink(Log);
            Root = Engine.CreateObject("Butterfly");
            Body = Engine.CreateObject("Body", Root.Transform).Transform;
            Wing = Engine.CreateObject("Wing", Root.Transform).Transform;
            Engine.CreateObject("Hidden", Wing);
            Animator = Root.AddComponent<Animator>();
            Animator.Controller = controller ?? SampleContent.Controller();
        }
    }

    /// <summary>
    /// Compares within 0.0001, since summed steps and sampling can leave rounding errors.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void StartsInTheDefaultStateAndAdvancesByHand()
    {
        var r = new Rig();
        Assert.Equal("0", r.Animator.CurrentStateName);
        Assert.Equal(1f, r.Animator.CurrentStateLength);

        r.Animator.Update(0.5f);

        Near(0.5f, r.Animator.CurrentNormalizedTime);
        Near(1f, r.Body.LocalPosition.Y); // "egg" lifts the body from 0 to 2 over a second
    }

    [Fact]
    public void TheEngineAdvancesItEveryFrame()
    {
        var r = new Rig();
        // Two frames of 0.25 seconds add up to half of the one-second state, with no call to
        // Update here.
        r.Engine.Run(2, 0.25f);
        Near(0.5f, r.Animator.CurrentNormalizedTime);
        Near(1f, r.Body.LocalPosition.Y);
    }

    [Fact]
    public void PlayJumpsToANormalisedTimeAndPosesAtOnce()
    {
        var r = new Rig();
        // Halfway from 1 to 3 is 2, and the wing must have that scale before any Update runs.
        r.Animator.Play("1", 0, 0.5f);

        Assert.Equal("1", r.Animator.CurrentStateName);
        Near(2f, r.Wing.LocalScale.X); // "larva" scales 1 → 3

        r.Animator.Update(0.25f); // speed 2 over a 2-second clip: a quarter of the state
        Near(0.75f, r.Animator.CurrentNormalizedTime);
        Near(2.5f, r.Wing.LocalScale.X);
    }

    [Fact]
    public void StateLengthAccountsForSpeedAndEmptyStatesLastASecond()
    {
        var r = new Rig();
        r.Animator.Play("1", 0, 0);
        Assert.Equal(1f, r.Animator.CurrentStateLength); // a 2-second clip at speed 2
        r.Animator.Play("3", -1, 0);
        Assert.Equal(4f, r.Animator.CurrentStateLength);
        r.Animator.Play("Idle");
        Assert.Equal(AnimatorState.EmptyStateLength, r.Animator.CurrentStateLength);
    }

    [Fact]
    public void ATriggerFiresItsTransitionInTheNextStepAndIsUsedUp()
    {
        var r = new Rig();
        r.Animator.SetTrigger("next");

        // Setting the trigger changes nothing until the animator steps.
        Assert.Equal("0", r.Animator.CurrentStateName);
        Assert.Equal(1f, r.Animator.CurrentStateLength);
        Assert.True(r.Animator.IsTriggerSet("next"));

        // The step that takes the transition does not spend its 0.1 seconds in the new state, so
        // "1" is still at time 0 afterwards.
        r.Animator.Update(0.1f);

        Assert.Equal("1", r.Animator.CurrentStateName);
        Assert.False(r.Animator.IsTriggerSet("next"));
        Near(0f, r.Animator.CurrentNormalizedTime);
    }

    [Fact]
    public void ATriggerWithoutATransitionFromTheCurrentStateStaysSet()
    {
        var r = new Rig();
        r.Animator.Play("2");
        r.Animator.SetTrigger("next"); // only "0" leaves on "next"
        // No transition out of "2" uses the trigger, so the step leaves it set and it has to be
        // cleared by ResetTrigger.
        r.Animator.Update(0.1f);
        Assert.Equal("2", r.Animator.CurrentStateName);
        Assert.True(r.Animator.IsTriggerSet("next"));
        r.Animator.ResetTrigger("next");
        Assert.False(r.Animator.IsTriggerSet("next"));
    }

    [Fact]
    public void AnExitTimeTransitionFiresOnceTheStateHasPlayedThrough()
    {
        var r = new Rig();
        r.Animator.Play("1", 0, 0);
        // State "1" lasts one second: 0.6 stays short of its end, and a further 0.5 makes 1.1 and
        // crosses it.
        r.Animator.Update(0.6f);
        Assert.Equal("1", r.Animator.CurrentStateName);
        r.Animator.Update(0.5f);
        Assert.Equal("2", r.Animator.CurrentStateName);
    }

    [Fact]
    public void AnyStateTransitionsLeaveEveryState()
    {
        foreach (var from in new[] { "0", "1", "2", "Idle" })
        {
            var r = new Rig();
            r.Animator.Play(from);
            r.Animator.SetTrigger("Fall");
            // A step of zero length is enough, because transitions are checked even when no time
            // passes.
            r.Animator.Update(0f);
            Assert.Equal("3", r.Animator.CurrentStateName);
        }
    }

    [Fact]
    public void AnUnknownStateIsReportedAndThePoseKept()
    {
        var r = new Rig();
        r.Animator.Play("1", 0, 0.5f);
        var scale = r.Wing.LocalScale;

        r.Animator.Play("7", 0, 0f);
        r.Animator.Play("7", -1, 0f);

        // A miss must be reported both for a named layer and for the search with -1, hence exactly
        // two messages.
        Assert.Equal(2, r.Log.Messages.Count(m => m == "Animator: state '7' not found"));
        Assert.Equal("1", r.Animator.CurrentStateName);
        Assert.Equal(scale, r.Wing.LocalScale);
        Assert.False(r.Animator.HasState("7"));
        Assert.True(r.Animator.HasState("1", 0));
    }

    [Fact]
    public void AnUnknownLayerOrTriggerIsReported()
    {
        var r = new Rig();
        r.Animator.Play("1", 3, 0f);
        r.Animator.SetTrigger("jump");
        Assert.Contains(r.Log.Messages, m => m.StartsWith("Animator: layer 3 not found", StringComparison.Ordinal));
        Assert.Contains("Animator: parameter 'jump' does not exist", r.Log.Messages);
        Assert.Equal("0", r.Animator.CurrentStateName);
    }

    [Fact]
    public void WithoutAControllerEveryStateIsUnknown()
    {
        // Built by hand, because Rig puts the sample controller in place of null.
        var e = new GameEngine();
        var log = new MemoryLogSink();
        e.Log.AddSink(log);
        var a = e.CreateObject("m").AddComponent<Animator>();
        a.Play("1", 0, 0);
        a.Update(1f);
        Assert.Null(a.CurrentStateName);
        Assert.Equal(0f, a.CurrentStateLength);
        Assert.Contains("Animator: state '1' not found", log.Messages);
    }

    [Fact]
    public void LayerMinusOnePlaysOnTheFirstLayerThatHasTheState()
    {
        var c = SampleContent.Controller();
        var wave = SampleContent.Clip("wave", "Wing", CurveProperty.Translation, 1f, Vector4.Zero, new Vector4(5, 0, 0, 0));
        var upper = c.AddLayer("Upper");
        upper.AddState("Rest");
        upper.AddState("wave", wave);
        var r = new Rig(c);

        // Layer 0 has no "wave", so the search goes on and starts it on layer 1. At normalized
        // time 1 the clip has moved the wing to X = 5, while layer 0 stays in its own state.
        r.Animator.Play("wave", -1, 1f);

        Assert.Equal("0", r.Animator.GetCurrentStateName(0));
        Assert.Equal("wave", r.Animator.GetCurrentStateName(1));
        Near(5f, r.Wing.LocalPosition.X);
    }

    [Fact]
    public void LoopingStatesWrapAndOthersHoldTheirEndPose()
    {
        var r = new Rig();
        r.Animator.Update(5f);
        // The normalized time counts on past 1 (5 seconds of a one-second state give 5), while the
        // pose stays at the clip's end.
        Near(5f, r.Animator.CurrentNormalizedTime);
        Near(2f, r.Body.LocalPosition.Y);

        r.Animator.Play("2", 0, 0f);
        r.Animator.Update(0.75f); // one and a half passes of a half-second loop
        // One and a half passes wrap to the middle of the loop, where the turn about Y is 45
        // degrees. A dot product near 1 means that the two rotations nearly coincide.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.True(Quaternion.Dot(expected, r.Root.Transform.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void PlayingAtTheEndThenSteppingComesToRestAtTheEndPose()
    {
        var r = new Rig();
        r.Animator.Play("3", 0, 1f);
        // A state started at time 1 must not wrap round to its beginning when stepped; the end
        // pose has to survive.
        r.Animator.Update(0.5f);
        Near(-4f, r.Wing.Find("Hidden")!.LocalPosition.Y);
        r.Animator.Play("0", 0, 1f);
        r.Animator.Update(0.5f);
        Near(2f, r.Body.LocalPosition.Y);
        Assert.Equal("0", r.Animator.CurrentStateName);
    }

    [Fact]
    public void ACopyPlaysOnItsOwnHierarchy()
    {
        var r = new Rig();
        // The copy's animator must find "Body" under its own root, so only the copied body moves
        // to 2. The controller is shared by both animators, not copied.
        var copy = r.Engine.Instantiate(r.Root);
        var copyAnimator = copy.GetComponent<Animator>()!;

        copyAnimator.Play("0", 0, 1f);

        Near(2f, copy.Transform.Find("Body")!.LocalPosition.Y);
        Near(0f, r.Body.LocalPosition.Y);
        Assert.Same(r.Animator.Controller, copyAnimator.Controller);
    }
}
