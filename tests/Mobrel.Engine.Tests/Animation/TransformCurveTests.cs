/*
 * Checks TransformCurve on its own, then through an AnimationClip. The curve tests compare
 * Evaluate with values worked out by hand, between the keys and outside them; bad key sets must
 * already fail in the constructor. The last test samples a clip on a small hierarchy, where a
 * curve's path selects the object to pose.
 */
using System.Numerics;
using Mobrel.Engine.Animation;

namespace Mobrel.Engine.Tests.Animation;

public sealed class TransformCurveTests
{
    /// <summary>
    /// The first key is at 1, so that time 0 tests the stretch before the keys. In the values Y is
    /// twice X, so that one expected number checks both.
    /// </summary>
    private static readonly float[] Times = { 1f, 3f };
    private static readonly Vector4[] Values = { new(0, 0, 0, 0), new(4, 8, -2, 0) };

    /// <summary>
    /// Time 1.5 is a quarter of the way from key 1 to key 3. Linear gives 4 × 0.25 = 1; the cubic
    /// with zero tangents gives 4 × (3 × 0.25² − 2 × 0.25³) = 0.625.
    /// </summary>
    [Theory]
    [InlineData(CurveInterpolation.Linear, 0f, 0f)]
    [InlineData(CurveInterpolation.Linear, 1.5f, 1f)]
    [InlineData(CurveInterpolation.Linear, 2f, 2f)]
    [InlineData(CurveInterpolation.Linear, 10f, 4f)]
    [InlineData(CurveInterpolation.Step, 2.9f, 0f)]
    [InlineData(CurveInterpolation.Step, 3f, 4f)]
    [InlineData(CurveInterpolation.CubicSpline, 2f, 2f)]   // flat tangents: symmetric ease, halfway at the middle
    [InlineData(CurveInterpolation.CubicSpline, 1.5f, 0.625f)]
    public void EvaluatesBetweenAndBeyondItsKeys(CurveInterpolation mode, float time, float expectedX)
    {
        var flat = new Vector4[2];
        var c = new TransformCurve("a/b", CurveProperty.Translation, Times, Values, mode, flat, flat);
        var v = c.Evaluate(time);
        Assert.True(MathF.Abs(expectedX - v.X) < 1e-5f, $"{mode} at {time}: {v.X}");
        Assert.True(MathF.Abs(expectedX * 2 - v.Y) < 1e-5f);
    }

    [Fact]
    public void RotationsTakeTheShortestArc()
    {
        var a = Quaternion.Identity;
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var c = new TransformCurve("", CurveProperty.Rotation, new[] { 0f, 1f },
            new[] { new Vector4(a.X, a.Y, a.Z, a.W), new Vector4(b.X, b.Y, b.Z, b.W) });
        var v = c.Evaluate(0.5f);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, new Quaternion(v.X, v.Y, v.Z, v.W))) > 0.99999f);
    }

    [Fact]
    public void BrokenKeysAreRefusedWhenMade()
    {
        // In order: times that go down, one time for two values, no keys at all, and a cubic curve
        // without tangents.
        Assert.Throws<ArgumentException>(() => new TransformCurve("", CurveProperty.Scale, new[] { 2f, 1f }, Values));
        Assert.Throws<ArgumentException>(() => new TransformCurve("", CurveProperty.Scale, new[] { 1f }, Values));
        Assert.Throws<ArgumentException>(() => new TransformCurve("", CurveProperty.Scale, Array.Empty<float>(), Array.Empty<Vector4>()));
        Assert.Throws<ArgumentException>(() => new TransformCurve("", CurveProperty.Scale, Times, Values, CurveInterpolation.CubicSpline));
    }

    [Fact]
    public void AClipIsAsLongAsItsLastKeyAndPosesByPath()
    {
        var e = new Mobrel.Engine.Core.GameEngine();
        var root = e.CreateObject("root");
        var b = e.CreateObject("b", e.CreateObject("a", root.Transform).Transform);
        // The second curve names an object that does not exist and must be passed over. Its only
        // key is at 0, so the length of 3 comes from the first curve.
        var clip = new AnimationClip("move", new[] { new TransformCurve("a/b", CurveProperty.Translation, Times, Values), new TransformCurve("missing", CurveProperty.Scale, new[] { 0f }, new[] { Vector4.One }) });
        Assert.Equal(3f, clip.Length);
        Assert.Equal(AnimationClip.DefaultFrameRate, clip.FrameRate);

        clip.SampleAnimation(root, 2f);

        Assert.Equal(new Vector3(2, 4, -1), b.Transform.LocalPosition);
    }
}
