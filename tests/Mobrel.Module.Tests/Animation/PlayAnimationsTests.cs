/*
 * Tests PlayAnimations, which steps through a model's animation states with a Next and a Reset
 * button and shows the count in a label. Rig wires a small scene; a model is put under the anchor,
 * isContentLoaded is raised and a frame is stepped, and in that frame the player looks for the
 * animator and sets the buttons and the counter. Tests then press buttons and compare the counter,
 * clipIndex, the animator's state and the log. Models must be in place before the flag is raised.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.UI;
using Mobrel.Module.Animation;

namespace Mobrel.Module.Tests.Animation;

public sealed class PlayAnimationsTests
{
    /// <summary>A scene with the two tagged buttons, a counter, an anchor for models and the player, as a content scene wires them.</summary>
    private sealed class Rig
    {
        public readonly GameEngine Engine = new();
        public readonly MemoryLogSink Log = new();
        public readonly SceneObject Anchor;
        public readonly Button Next, Reset;
        public readonly Text Counter;
        public readonly PlayAnimations Player;

        /// <summary>
        /// The buttons get their tags and the player its anchor and label before the first frame
        /// runs, so the player finds them all when it starts.
        /// </summary>
        public Rig()
        {
            Engine.Log.AddSink(Log);
            var canvas = UIFactory.Canvas(Engine);
            Next = UIFactory.Button(canvas.Transform, "Next", "Next");
            Next.SceneObject.Tag = PlayAnimations.NEXT_BUTTON_TAG;
            Reset = UIFactory.Button(canvas.Transform, "Reset", "Reset");
            Reset.SceneObject.Tag = PlayAnimations.RESET_BUTTON_TAG;
            Counter = UIFactory.Label(canvas.Transform, "Counter", "");
            Anchor = Engine.CreateObject("ContentController");
            Player = Engine.CreateObject("PlayAnimations").AddComponent<PlayAnimations>();
            Player.ankerPlacement = Anchor;
            Player.AnimationCountText = Counter;
            Step();
        }

        public void Step(int frames = 1) => Engine.Run(frames);

        /// <summary>A model arrives as the content controller hands it over: a child of the anchor, then the flag.</summary>
        public (SceneObject Root, Mobrel.Engine.Animation.Animator Animator) Arrive(int clips, int? missing = null, bool active = true, string name = "model")
        {
            var m = StepModels.Create(Engine, Anchor.Transform, clips, missing, name);
            // Visibility is settled before the flag goes up, so the player's first look already
            // meets a hidden model when active is false.
            m.Root.SetActive(active);
            Player.isContentLoaded = true;
            Step();
            return m;
        }

        public SceneObject ArriveWithoutAnimator(string name = "apple")
        {
            var o = Engine.CreateObject(name, Anchor.Transform);
            Engine.CreateObject("Body", o.Transform);
            Player.isContentLoaded = true;
            Step();
            return o;
        }

        /// <summary>The previous model goes as the next load starts (destroyed at the end of that frame).</summary>
        public void ClearModels()
        {
            // Goes from the last child to the first, so the remaining indices stay valid whether
            // or not a child leaves the list at once. The step that follows carries out the
            // destruction.
            for (int i = Anchor.Transform.ChildCount - 1; i >= 0; i--) Engine.Destroy(Anchor.Transform.GetChild(i).SceneObject);
            Step();
        }

        /// <summary>
        /// ButtonsOn and ButtonsOff are not opposites: if just one button were enabled both would
        /// be false, so a test of either also checks that the two agree.
        /// </summary>
        public bool ButtonsOn => Next.Interactable && Reset.Interactable;
        public bool ButtonsOff => !Next.Interactable && !Reset.Interactable;
    }

    [Fact]
    public void Five_clips_give_four_steps_counted_one_to_four_a_fifth_press_does_nothing_and_reset_winds_back_through_the_end_poses()
    {
        var rig = new Rig();
        Assert.True(rig.ButtonsOff);
        var (model, animator) = rig.Arrive(clips: 5);

        // State "0" is not counted as a step, so five clips give steps "1" to "4".
        Assert.Equal(4, rig.Player.parameterCount);
        Assert.True(rig.ButtonsOn);
        Assert.Equal("0/4", rig.Counter.Content);
        for (int k = 1; k <= 4; k++)
        {
            // The button is found by its tag and clicked as a child would.
            rig.Next.Press();
            Assert.Equal($"{k}/4", rig.Counter.Content);
            Assert.Equal((k.ToString(), 0f), (animator.CurrentStateName, animator.CurrentNormalizedTime));
            Assert.Contains($"4    {k}", rig.Log.Messages);
            rig.Step(3);
        }
        // The press beyond the last step leaves the counter at 4/4 and clipIndex at 5, one past
        // the step count, and writes no fifth log line.
        rig.Next.Press();
        Assert.Equal("4/4", rig.Counter.Content);
        Assert.Equal(5, rig.Player.clipIndex);
        Assert.Equal(4, rig.Log.Messages.Count(m => m.StartsWith("4    ", StringComparison.Ordinal)));

        // Moves the nodes to -9 as a marker. State i ends with node i at x = i + 1, so a node that
        // reset played shows that value and one it skipped keeps -9.
        foreach (var i in Enumerable.Range(0, 5)) model.Transform.Find($"N{i}")!.LocalPosition = new System.Numerics.Vector3(-9, 0, 0);
        rig.Reset.Press();

        Assert.Equal("0/4", rig.Counter.Content);
        Assert.Equal(1, rig.Player.clipIndex);
        // States "3", "2", "1", "0" were each played at their end, "0" last; step "4" was not touched.
        Assert.Equal([1f, 2f, 3f, 4f, -9f], Enumerable.Range(0, 5).Select(i => StepModels.X(model, i)));
        Assert.Equal("0", animator.CurrentStateName);
        // The time lies half a clip length past the end, and the node still holds its end pose.
        Assert.Equal(1.5f, animator.CurrentNormalizedTime, 4);
        rig.Next.Press();
        Assert.Equal(("1/4", "1"), (rig.Counter.Content, animator.CurrentStateName));
    }

    [Fact]
    public void A_controller_with_exactly_one_clip_has_one_step_and_usable_buttons()
    {
        var rig = new Rig();
        var (_, animator) = rig.Arrive(clips: 1);

        // One clip is the exception to "one step fewer than clips": it counts as one step, not
        // zero.
        Assert.Equal(1, rig.Player.parameterCount);
        Assert.True(rig.ButtonsOn);
        rig.Next.Press();
        Assert.Equal(("1/1", "1"), (rig.Counter.Content, animator.CurrentStateName));
        rig.Next.Press();
        Assert.Equal("1/1", rig.Counter.Content);
        // A spent count again rests one past the last step, here 1 + 1.
        Assert.Equal(2, rig.Player.clipIndex);
        rig.Reset.Press();
        Assert.Equal(("0/1", "0"), (rig.Counter.Content, animator.CurrentStateName));
    }

    [Fact]
    public void Without_an_animator_the_buttons_are_off_for_that_model_and_the_next_model_gets_them_back_at_step_one()
    {
        var rig = new Rig();
        rig.ArriveWithoutAnimator();
        // The extra frames check that a failed search is not repeated: the log must hold a single
        // message about the missing animator.
        rig.Step(3);

        Assert.True(rig.ButtonsOff);
        Assert.False(rig.Player.isHasAnimator);
        Assert.False(rig.Player.HasSteps);
        Assert.Equal("", rig.Counter.Content);
        // Pressing a button that is off must change nothing, so the counter stays empty.
        rig.Next.Press();
        Assert.Equal("", rig.Counter.Content);
        Assert.Single(rig.Log.Messages, m => m.Contains("\"apple\" has no animator", StringComparison.Ordinal));

        rig.ClearModels();
        // The failure belongs to the model and not to the player: the next arrival is searched
        // afresh and its steps start at one.
        var (_, animator) = rig.Arrive(clips: 3, name: "butterfly");
        Assert.True(rig.ButtonsOn);
        Assert.Equal("0/2", rig.Counter.Content);
        rig.Next.Press();
        Assert.Equal(("1/2", "1"), (rig.Counter.Content, animator.CurrentStateName));
    }

    [Fact]
    public void A_new_model_starts_its_own_count_instead_of_a_spent_one()
    {
        var rig = new Rig();
        rig.Arrive(clips: 5);
        // Five presses on four steps leave the count spent, the state that must not carry over to
        // the next model.
        for (int i = 0; i < 5; i++) rig.Next.Press();
        Assert.Equal(5, rig.Player.clipIndex);

        rig.ClearModels();
        // Removing the model is enough to turn the buttons off and empty the counter, before any
        // new content is announced.
        Assert.True(rig.ButtonsOff);
        Assert.Equal("", rig.Counter.Content);
        var (_, animator) = rig.Arrive(clips: 3, name: "plant");

        // Three clips give two steps, and clipIndex is back at 1 from the 5 it had reached.
        Assert.Equal((2, 1), (rig.Player.parameterCount, rig.Player.clipIndex));
        rig.Next.Press();
        Assert.Equal(("1/2", "1"), (rig.Counter.Content, animator.CurrentStateName));
    }

    [Fact]
    public void A_model_that_arrives_hidden_is_searched_once_it_is_shown()
    {
        var rig = new Rig();
        var (model, animator) = rig.Arrive(clips: 5, active: false);
        rig.Step(10);

        // Waiting, not failed: the placement shows the model later.
        Assert.True(rig.ButtonsOff);
        // While the search is pending isHasAnimator stays true and animator is null. That pair
        // means "not found yet"; a failed search sets isHasAnimator to false.
        Assert.True(rig.Player.isHasAnimator);
        Assert.Null(rig.Player.animator);

        // Showing the model is enough: the flag is not raised again, and one frame later the
        // animator is found.
        model.SetActive(true);
        rig.Step();
        Assert.Same(animator, rig.Player.animator);
        Assert.True(rig.ButtonsOn);
        Assert.Equal("0/4", rig.Counter.Content);
    }

    [Fact]
    public void No_model_under_the_anchor_when_content_is_said_to_be_there_turns_the_steps_off()
    {
        var rig = new Rig();
        // The flag is raised with an empty anchor. This counts as a failure, unlike a hidden
        // model, and is logged.
        rig.Player.isContentLoaded = true;
        rig.Step(2);

        Assert.True(rig.ButtonsOff);
        Assert.False(rig.Player.isHasAnimator);
        Assert.Contains(rig.Log.Messages, m => m.Contains("no model under the anchor", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_state_missing_from_the_animator_is_reported_and_the_counter_still_advances()
    {
        var rig = new Rig();
        // Four clips, three steps, but no state "2".
        var (_, animator) = rig.Arrive(clips: 4, missing: 2);
        // The first press plays "1". The second looks for "2", finds no such state and leaves the
        // animator in "1", but clipIndex still moves on to 3, so a gap in the states does not
        // block later steps.
        rig.Next.Press();
        rig.Next.Press();

        Assert.Equal("2/3", rig.Counter.Content);
        Assert.Equal(3, rig.Player.clipIndex);
        Assert.Equal("1", animator.CurrentStateName);
        Assert.Contains(rig.Log.Messages, m => m.Contains("state '2' not found", StringComparison.Ordinal));
    }

    [Fact]
    public void Buttons_set_in_the_scene_are_taken_as_they_are_without_a_tag_lookup()
    {
        var engine = new GameEngine();
        var canvas = UIFactory.Canvas(engine);
        var clicks = 0;
        // The click action is given by the scene and only counts, so it shows whether the press
        // reached the scene's own handler.
        var next = UIFactory.Button(canvas.Transform, "MyNext", "Next", () => clicks++);
        var reset = UIFactory.Button(canvas.Transform, "MyReset", "Reset");
        var anchor = engine.CreateObject("ContentController");
        var player = engine.CreateObject("PlayAnimations").AddComponent<PlayAnimations>();
        // Assigned before the first frame. These buttons carry no tag, so a lookup by tag could
        // not have found them.
        player.nextButton = next;
        player.resetButton = reset;
        player.ankerPlacement = anchor;
        engine.Run(1);
        StepModels.Create(engine, anchor.Transform, clips: 3);
        player.isContentLoaded = true;
        engine.Run(1);

        // The player still switches the given buttons on when a model arrives, even though it
        // leaves their actions alone.
        Assert.True(next.Interactable);
        next.Press();
        Assert.Equal(1, clicks);
        // The scene wires the actions: the player added none of its own.
        Assert.Equal(1, player.clipIndex);
        Assert.Same(next, player.nextButton);
    }
}
