using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Module.Placement.Surface;

namespace Mobrel.Module.Tests.Surface;

[Collection(ModuleStatics.Name)]
public sealed class ButtonsControlsTests
{
    /// <summary>A rig whose buttons act on its model (no tap to place running: nothing else moves the model).</summary>
    private static SurfaceRig Selected(float yaw = 0f, float scale = 1f)
    {
        var rig = new SurfaceRig();
        rig.Model.SetActive(true);
        rig.Model.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        rig.Model.Transform.LocalScale = new Vector3(scale);
        rig.Buttons.SelectObject(rig.Model);
        return rig;
    }

    /// <summary>
    /// The angle reads from 0 to 360, so a turn to -80 degrees shows as 280.
    /// </summary>
    private static float Yaw(SceneObject o) => o.Transform.EulerAngles.Y;

    [Fact]
    public void AQuarterTurnFromTenDegreesEasesTowardsMinusEightyAndStopsWithinAHundredthOfADegree()
    {
        var rig = Selected(yaw: 10f);
        var rotate = rig.ScreenCentreOf(rig.RotateButton);

        rig.Play($"""
            0 tap {rotate.X} {rotate.Y}
            1 end
            """);
        Assert.Equal(1, rig.Count("Rotate clicked"));
        Assert.True(rig.Buttons.isRotating);
        // Each frame covers 8 × frame time of what is left: 10 + (−90 × 8/60) after the first step.
        Assert.Equal(MathUtil.Wrap360(10f - 90f * 8f / 60f), Yaw(rig.Model), 3);

        var yaws = new List<float>();
        int frames = 0;
        while (rig.Buttons.isRotating && frames < 200)
        {
            rig.Host.Step();
            // Keeps the signed distance from 280 degrees, wrapped into -180 to 180. After the
            // first step the yaw is 358, which gives 358 - 280 = 78 degrees still to go.
            yaws.Add(MathUtil.Wrap360(Yaw(rig.Model) - 280f + 180f) - 180f);
            frames++;
        }

        Assert.False(rig.Buttons.isRotating);
        // 90 × (1 − 8/60)^n falls under 0.01 after 64 steps: the press frame's and 63 more; the routine sees that
        // in the frame after its last step and ends there.
        Assert.Equal(64, frames);
        // The routine's last frame only notices that it is close enough and moves nothing, so the
        // last two readings are equal.
        Assert.Equal(yaws[^2], yaws[^1]);
        Assert.True(MathF.Abs(yaws[^1]) <= 0.01f, $"ended {yaws[^1]}° from −80°");
        // The turn stops short of its target and does not snap to it, unlike the zoom.
        Assert.NotEqual(0f, yaws[^1]);
        // Easing out, never past the target.
        for (int i = 1; i < yaws.Count; i++) Assert.True(yaws[i] <= yaws[i - 1] && yaws[i] >= -1e-4f, $"step {i}: {yaws[i - 1]} → {yaws[i]}");
        var e = MathUtil.ToEuler(rig.Model.Transform.Rotation);
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);
    }

    [Fact]
    public void PressingRotateDuringATurnDoesNothingAndLogsNothing()
    {
        var rig = Selected(yaw: 10f);
        rig.Buttons.OnRotateButtonClick();
        rig.Host.Step(10);
        // About 20 of the 90 degrees are still left here, so both the direct call and the button
        // press fall within the turn.
        rig.Buttons.OnRotateButtonClick();
        rig.RotateButton.Press();
        rig.Host.Step(100);

        Assert.Equal(1, rig.Count("Rotate clicked"));
        Assert.False(rig.Buttons.isRotating);
        // A second turn, had it been accepted, would have gone on towards 190 degrees.
        Assert.Equal(280f, Yaw(rig.Model), 1);
    }

    // (scale the model was selected at, scale at the press, zoom in, scale at the end)
    public static TheoryData<float, float, bool, float> Zooms => new()
    {
        { 1f, 1f, true, 1.25f },
        { 1f, 1f, false, 0.8f },
        // A model that arrives big grows by the same clear quarter, and has room to grow.
        { 2f, 2f, true, 2.5f },
        { 2f, 5.5f, true, 6f },
        { 1f, 2.9f, true, 3f },
        { 1f, 0.45f, false, 0.4f },
        { 1f, 0.4f, false, 0.4f },
        // A small frog board grows by a quarter too, instead of jumping to a fixed smallest scale.
        { 0.07f, 0.07f, true, 0.0875f },
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void AZoomStepMultipliesTheSizeAndEndsExactlyOnItsTargetWithinLimitsOfTheArrivalSizeAfterHalfASecond(float arrival, float start, bool zoomIn, float target)
    {
        var rig = Selected(scale: arrival);
        rig.Model.Transform.LocalScale = new Vector3(start);
        var button = zoomIn ? rig.ZoomInButton : rig.ZoomOutButton;
        var at = rig.ScreenCentreOf(button);

        rig.Play($"""
            0 tap {at.X} {at.Y}
            1 end
            """);
        Assert.True(rig.Buttons.isZooming);
        rig.Host.Step(14);
        // The press frame's step sets the start scale; 14 frames later 14 of the 30 frames of the half second have passed.
        Assert.Equal(start + (target - start) * 14f / 30f, rig.Model.Transform.LocalScale.X, 3);
        rig.Host.Step(20);

        Assert.False(rig.Buttons.isZooming);
        Assert.Equal(target, rig.Model.Transform.LocalScale.X, 5);
    }

    [Fact]
    public void ATurnAndAZoomRunTogetherAndEveryZoomPressCountsEvenWhileOneRuns()
    {
        var rig = Selected(yaw: 0f, scale: 1f);
        rig.Buttons.OnRotateButtonClick();
        rig.Buttons.OnZoomInButtonClick();
        Assert.True(rig.Buttons.isRotating);
        Assert.True(rig.Buttons.isZooming);
        rig.Host.Step(5);
        rig.Buttons.OnZoomInButtonClick();
        rig.Buttons.OnZoomInButtonClick();
        rig.Buttons.OnZoomOutButtonClick();
        rig.Host.Step(120);

        Assert.False(rig.Buttons.isRotating);
        Assert.False(rig.Buttons.isZooming);
        // In, in, in, out: two quarters bigger.
        Assert.Equal(1.25f * 1.25f, rig.Model.Transform.LocalScale.X, 5);
        Assert.Equal(270f, Yaw(rig.Model), 1);
    }

    [Fact]
    public void AModelDestroyedDuringItsTurnAndZoomLeavesBothButtonsWorkingForTheNextModel()
    {
        var rig = Selected();
        rig.Buttons.OnRotateButtonClick();
        rig.Buttons.OnZoomOutButtonClick();
        rig.Host.Step(5);
        rig.Engine.Destroy(rig.Model);
        rig.Host.Step(2);

        Assert.False(rig.Buttons.isRotating);
        Assert.False(rig.Buttons.isZooming);

        var next = rig.Engine.CreateObject("next model");
        rig.Buttons.SelectObject(next);
        rig.Buttons.OnRotateButtonClick();
        rig.Buttons.OnZoomInButtonClick();
        rig.Host.Step(100);
        Assert.Equal(2, rig.Count("Rotate clicked"));
        Assert.Equal(1.25f, next.Transform.LocalScale.X, 5);
        Assert.Equal(270f, Yaw(next), 1);
    }

    [Fact]
    public void WithNoModelSelectedAPressDoesNothingAndLeavesTheFlagsClear()
    {
        var rig = new SurfaceRig();
        rig.Buttons.OnRotateButtonClick();
        rig.Buttons.OnZoomInButtonClick();
        rig.ZoomOutButton.Press();

        Assert.False(rig.Buttons.isRotating);
        Assert.False(rig.Buttons.isZooming);
        // The line is logged only for a press that is accepted, not for every click.
        Assert.Equal(0, rig.Count("Rotate clicked"));
    }

    [Theory]
    [InlineData(ARButtonsControls.RotateTag)]
    [InlineData(ARButtonsControls.ZoomOutTag)]
    public void WhenOneButtonIsMissingNoButtonIsHookedUp(string missing)
    {
        var rig = new SurfaceRig(missingButton: missing);
        rig.Model.SetActive(true);
        rig.Buttons.SelectObject(rig.Model);

        rig.RotateButton.Press();
        rig.ZoomInButton.Press();
        rig.ZoomOutButton.Press();
        // Forty frames outlast a half-second zoom, so one that had started would show in the
        // scale.
        rig.Host.Step(40);

        // The rotate button stays unset even when only the zoom-out button is missing: the three
        // are hooked up together or not at all.
        Assert.Null(rig.Buttons.rotateButton);
        Assert.Equal(0, rig.Count("Rotate clicked"));
        Assert.Equal(Vector3.One, rig.Model.Transform.LocalScale);
    }
}
