/*
 * Tests how AnimationController turns a progress value or a wanted frame into a position in a
 * clip. Rig builds a model with an Animator and the player; a test then sets the player's fields,
 * calls one of its play methods and reads the resulting frame, state name and normalized time.
 * Stepping back depends on progress and on the end range, so both are set before the call.
 */
using Mobrel.Engine.Animation;
using Mobrel.Engine.Core;
using Mobrel.Module.Animation;

namespace Mobrel.Module.Tests.Animation;

public sealed class AnimationControllerTests
{
    /// <summary>
    /// The last key lies at clipSeconds, which gives the clip its length. State "flap" plays the
    /// clip, while "rest" has none. One frame runs once the fields are set.
    /// </summary>
    private static (AnimationController Player, Animator Animator, AnimationClip Clip) Rig(float clipSeconds, float frameRate)
    {
        var engine = new GameEngine();
        var root = engine.CreateObject("model");
        engine.CreateObject("Wing", root.Transform);
        var clip = new AnimationClip("flap", [new TransformCurve("Wing", CurveProperty.Translation, [0f, clipSeconds], [System.Numerics.Vector4.Zero, System.Numerics.Vector4.One])])
        {
            FrameRate = frameRate,
        };
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState("rest");
        layer.AddState("flap", clip);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var player = root.AddComponent<AnimationController>();
        player.animator = animator;
        player.animationClip = clip;
        engine.Run(1);
        return (player, animator, clip);
    }

    /// <summary>
    /// A step back takes 0.17 from the progress and stops at 0, so 0.9 gives 0.73 and 0.1 gives 0.
    /// Lower bounds are inclusive: 0.5 falls in the middle section, 0.49 in the first.
    /// </summary>
    [Theory]
    // progress, end of the last section, progress after, section start, section end
    [InlineData(0.9f, 1f, 0.73f, 0.67f, 1f)]
    [InlineData(0.83f, 0.9f, 0.66f, 0.67f, 0.9f)]
    [InlineData(0.6f, 1f, 0.43f, 0.33f, 0.67f)]
    [InlineData(0.5f, 1f, 0.33f, 0.33f, 0.67f)]
    [InlineData(0.49f, 1f, 0.32f, 0f, 0.33f)]
    [InlineData(0.1f, 1f, 0f, 0f, 0.33f)]
    public void A_step_back_takes_the_frame_in_the_section_the_progress_was_in(float progress, float endRange, float after, float start, float end)
    {
        // A 4 s clip at 30 frames a second: 120 frames.
        var (player, animator, clip) = Rig(4f, 30f);
        player.progress = progress;
        player.SetEndRange(endRange);
        player.PlayPreviousFrames();

        Assert.Equal(after, player.progress, 5);
        Assert.Equal((start, end), AnimationController.Section(progress, endRange));
        // The section comes from the progress before the step, the place within it from the
        // progress after. First row: 120 * (0.67 + 0.33 * 0.73) = 109.3, so frame 109.
        int expected = (int)Math.Round(120.0 * (start + (end - start) * after), MidpointRounding.ToEven);
        Assert.Equal(expected, player.currentFrame);
        Assert.Equal("flap", animator.CurrentStateName);
        // The frame is a place within the clip: frame 120 would be its end.
        Assert.Equal(expected / 120f, animator.CurrentNormalizedTime, 5);
        Assert.InRange(animator.CurrentNormalizedTime, 0f, 1f);
        Assert.Equal(4f, clip.Length);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(4.5f, 4)]
    [InlineData(5.5f, 6)]
    public void An_exact_half_frame_goes_to_the_even_neighbour(float frames, int expected)
    {
        // A last section of no width: the frame is the clip's frames times 0.67, made here to land on a half.
        float length = frames / 0.67f;
        // Guards the test's own numbers: if float arithmetic missed the exact half, the rounding
        // rule would not be tested at all. At one frame a second, the clip's length equals its
        // frame count.
        Assert.Equal(frames, length * 1f * (0.67f + (0.67f - 0.67f) * 0.73f));
        var (player, _, _) = Rig(length, 1f);
        player.progress = 0.9f;
        player.SetEndRange(0.67f);
        player.PlayPreviousFrames();

        Assert.Equal(expected, player.currentFrame);
    }

    [Fact]
    public void Next_frames_plays_the_clip_on_the_first_layer_at_the_wanted_frame_over_sixty()
    {
        var (player, animator, _) = Rig(2f, 30f);
        // Frame 45 over 60 gives the normalized time 0.75.
        player.desirFrame = 45f;
        player.PlayNextFrames();

        Assert.Equal("flap", animator.CurrentStateName);
        Assert.Equal(0.75f, animator.CurrentNormalizedTime, 5);
    }
}
