/*
 * Checks the step controls of the VR mode scene with models loaded from a test store and finger
 * taps sent through the input. Each test builds its own Steps, which wraps a rig and gives access
 * to the buttons, the counter and the current model. Load must come before Tap has any steps to
 * play and before Animator is read, since both work on the controller's first child. The tests
 * cover the layout and hidden state before a model, stepping to the end and back, and the change
 * between models with and without steps.
 */
using System.Numerics;
using Mobrel.Engine.Animation;
using Mobrel.Engine.UI;
using Mobrel.Module.Animation;
using Mobrel.Scenes.Animation;
using Mobrel.Scenes.Tests.VrMode;

namespace Mobrel.Scenes.Tests.Animation;

[Collection(VrModeStatics.Name)]
public sealed class VrModeStepsTests(StepsStore store) : IClassFixture<StepsStore>
{
    /// <summary>
    /// The properties search the scene at each read, so they stay right after a model is replaced;
    /// a value kept in a local does not follow the change.
    /// </summary>
    private sealed class Steps
    {
        public readonly VrModeRig Rig;

        public Steps(string storeUrl) => Rig = new VrModeRig(storeUrl);

        public Button Next => Rig.Engine.FindWithTag("NextButton")!.GetComponent<Button>()!;
        public Button Reset => Rig.Engine.FindWithTag("ResetButton")!.GetComponent<Button>()!;
        public PlayAnimations Player => Rig.Engine.FindObjectOfType<PlayAnimations>()!;
        public Text Counter => Player.AnimationCountText!;

        public AnimationControlsLook Look => Rig.Engine.FindObjectOfType<AnimationControlsLook>()!;

        /// <summary>
        /// What the child sees of the counter, as "filled/all" dots: nothing while its pill is off. The dots must
        /// agree with the player's own count.
        /// </summary>
        public string CounterShown
        {
            get
            {
                // With the pill off the result is empty and the player's text is not compared.
                // Otherwise four dots of which two have the done colour read "2/4", and merely
                // reading the property fails the test if the text differs.
                if (!Look.counterPill!.Enabled) return "";
                var shown = Look.dots.Where(d => d.Enabled).ToList();
                var seen = $"{shown.Count(d => d.Color == AnimationControlsLook.DotDone)}/{shown.Count}";
                Assert.Equal(Counter.Content, seen);
                return seen;
            }
        }

        public void Load(string key)
        {
            Rig.Send(key, "en");
            // The name alone is not enough: a model on its way out can still be the first child,
            // so one marked for destruction does not count as loaded.
            Rig.Until(() => Rig.Controller.Transform.ChildCount > 0 && Rig.Controller.Transform.GetChild(0).SceneObject.Name == key
                && !Rig.Controller.Transform.GetChild(0).SceneObject.IsMarkedForDestroy);
            Rig.Host.Step(2);
        }

        /// <summary>A finger tap on the control, through the input.</summary>
        public void Tap(Button b)
        {
            // Aims at the middle of the button's screen rectangle whether or not it is visible or
            // interactable, so it can also show that a hidden button does nothing.
            Rig.Host.Input.Tap(((RectTransform)b.Transform).ScreenRect.Center);
            Rig.Host.Step(3);
        }

        public Animator Animator => Rig.Controller.Transform.GetChild(0).SceneObject.GetComponent<Animator>()!;
    }

    [Fact]
    public void The_controls_sit_big_along_the_bottom_clear_of_the_back_control_and_are_hidden_until_a_model_has_steps()
    {
        var s = new Steps(store.Host.ContentStoreUrl);
        // Screen points count from the bottom left and two canvas units make a pixel here, so the
        // back control's corner is 145 px wide and starts at 960 - 82 = 878 px up.
        var screen = new Vector2(540, 960);
        // The host's back control takes the top-left corner (250 × 124 canvas units from the corner, 40 spare).
        var backCorner = new Mobrel.Engine.Rendering.RectF(0, screen.Y - (124 + 40) / 2f, (250 + 40) / 2f, (124 + 40) / 2f);
        foreach (var b in new[] { s.Next, s.Reset })
        {
            var r = ((RectTransform)b.Transform).ScreenRect;
            Assert.True(r.Width >= 180 && r.Height >= 90, $"{b.Name} is {r.Width} × {r.Height} px");
            // The top edge may be at most 0.2 × 960 = 192 px up.
            Assert.True(r.Y >= 0 && r.YMax <= screen.Y * 0.2f, $"{b.Name} is not along the bottom");
            Assert.True(r.X >= 0 && r.XMax <= screen.X);
            // The corner touches the left and top edges of the screen, so comparing its right and
            // lower edges is enough to find an overlap.
            Assert.False(r.X < backCorner.XMax && r.YMax > backCorner.Y);
            Assert.False(b.Interactable);
            Assert.Equal(0f, b.GetComponent<CanvasGroup>()!.Alpha);
            Assert.False(b.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        }
        Assert.True(((RectTransform)s.Next.Transform).ScreenRect.X > screen.X / 2, "Next is under the right thumb");
        Assert.Equal("", s.CounterShown);

        s.Load(StepsStore.Stepped);
        Assert.True(s.Next.Interactable && s.Reset.Interactable);
        Assert.Equal(1f, s.Next.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal("0/4", s.CounterShown);
    }

    [Fact]
    public void Finger_taps_on_Next_step_the_model_through_its_states_and_Start_over_winds_it_back()
    {
        var s = new Steps(store.Host.ContentStoreUrl);
        s.Load(StepsStore.Stepped);
        var animator = s.Animator;

        for (int k = 1; k <= 4; k++)
        {
            // Read before each tap, so it also proves that the first three steps bring no cheer.
            Assert.False(s.Look.Cheering);
            s.Tap(s.Next);
            Assert.Equal($"{k}/4", s.CounterShown);
            Assert.Equal(k.ToString(), animator.CurrentStateName);
        }
        // A fifth tap on a model of four steps: count and state stay at the last step.
        s.Tap(s.Next);
        Assert.Equal(("4/4", "4"), (s.CounterShown, animator.CurrentStateName));
        // The last step is cheered, once.
        Assert.True(s.Look.Cheering);

        var root = s.Rig.Controller.Transform.GetChild(0);
        s.Tap(s.Reset);
        Assert.Equal(("0/4", "0"), (s.CounterShown, animator.CurrentStateName));
        // Parts 0 to 3 are at the end poses of their steps; step 4 is not wound through: its part is where its
        // play from the start had got to, short of its end.
        foreach (var i in new[] { 0, 1, 2, 3 }) Assert.Equal(0.1f, root.Find($"Stage{i}")!.LocalScale.X, 3);
        Assert.InRange(root.Find("Stage4")!.LocalScale.X, 0.05f, 0.07f);
        // Runs a little past the cheer's length, so its end does not hang on one frame.
        s.Rig.Host.StepSeconds(AnimationControlsLook.CheerSeconds + 0.2f);
        Assert.False(s.Look.Cheering);
    }

    [Fact]
    public void A_model_without_animator_turns_the_steps_off_only_until_the_next_model_which_starts_at_step_one()
    {
        var s = new Steps(store.Host.ContentStoreUrl);
        s.Load(StepsStore.Stepped);
        s.Tap(s.Next);
        s.Tap(s.Next);
        Assert.Equal("2/4", s.CounterShown);

        s.Load(StepsStore.Plain);
        Assert.False(s.Next.Interactable);
        // No steps: no step controls at all.
        Assert.Equal(0f, s.Reset.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0f, s.Next.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal("", s.CounterShown);
        // Next is transparent and off now, but a finger can still land where it sits; the counter
        // must stay hidden.
        s.Tap(s.Next);
        Assert.Equal("", s.CounterShown);

        s.Load(StepsStore.Stepped);
        Assert.True(s.Next.Interactable);
        // The two steps played on the first model are not carried over, although the same key is
        // loaded again.
        Assert.Equal("0/4", s.CounterShown);
        s.Tap(s.Next);
        // The animator is read afresh here, as the reloaded model is a new object.
        Assert.Equal(("1/4", "1"), (s.CounterShown, s.Animator.CurrentStateName));
    }
}
