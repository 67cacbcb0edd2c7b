using System.Numerics;

namespace Mobrel.Engine.Animation;

/// <summary>
/// Keys over time for one property of one node. Values are stored as 4-vectors: translation and scale use X, Y and
/// Z; rotation is a quaternion (X, Y, Z, W); morph weights are four consecutive targets' weights. <see cref="Path"/> names the node from the animated root by child
/// names separated by "/"; the empty path is the root itself.
/// </summary>
public sealed class TransformCurve
{
    /// <summary>A curve; throws unless there is one value per key time, times are finite, not negative and never decrease, and a cubic spline has an in- and out-tangent per key.</summary>
    public TransformCurve(string path, CurveProperty property, float[] times, Vector4[] values,
        CurveInterpolation interpolation = CurveInterpolation.Linear, Vector4[]? inTangents = null, Vector4[]? outTangents = null,
        int weightOffset = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(weightOffset);
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (times.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(times));
        if (values.Length != times.Length) throw new ArgumentException("A curve needs one value per key time.", nameof(values));
        for (int i = 0; i < times.Length; i++)
        {
            if (!float.IsFinite(times[i]) || times[i] < 0) throw new ArgumentException("Key times must be finite and not negative.", nameof(times));
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException("Key times must not decrease.", nameof(times));
        }
        if (interpolation == CurveInterpolation.CubicSpline &&
            (inTangents is null || outTangents is null || inTangents.Length != times.Length || outTangents.Length != times.Length))
            throw new ArgumentException("A cubic spline curve needs an in- and an out-tangent per key.", nameof(inTangents));
        Path = path ?? "";
        Property = property;
        Times = times;
        Values = values;
        Interpolation = interpolation;
        InTangents = inTangents;
        OutTangents = outTangents;
        WeightOffset = weightOffset;
    }

    /// <summary>For <see cref="CurveProperty.MorphWeights"/>: the morph target whose weight X drives.</summary>
    public int WeightOffset { get; }

    /// <summary>
    /// The driven node's path below the animated root: child names separated by "/"; empty for the root itself.
    /// </summary>
    public string Path { get; }

    /// <summary>Which part of the node's local transform the curve drives.</summary>
    public CurveProperty Property { get; }

    /// <summary>Key times in seconds from the clip's start, never decreasing.</summary>
    public IReadOnlyList<float> Times { get; }

    /// <summary>Key values, one per key time (see the class for the layout per property).</summary>
    public IReadOnlyList<Vector4> Values { get; }

    /// <summary>How values between keys are found.</summary>
    public CurveInterpolation Interpolation { get; }

    /// <summary>Incoming tangents per key for cubic splines; null for other interpolations.</summary>
    public IReadOnlyList<Vector4>? InTangents { get; }

    /// <summary>Outgoing tangents per key for cubic splines; null for other interpolations.</summary>
    public IReadOnlyList<Vector4>? OutTangents { get; }

    /// <summary>Time of the last key.</summary>
    public float EndTime => Times[^1];

    /// <summary>The value at <paramref name="time"/>; before the first key the first value, after the last the last.</summary>
    public Vector4 Evaluate(float time)
    {
        int n = Times.Count;
        if (n == 1 || time <= Times[0]) return Values[0];
        if (time >= Times[n - 1]) return Values[n - 1];
        int i = FindSegment(time);
        float t0 = Times[i], t1 = Times[i + 1];
        float span = t1 - t0;
        float u = span > 0 ? (time - t0) / span : 1f;
        var a = Values[i];
        var b = Values[i + 1];
        switch (Interpolation)
        {
            case CurveInterpolation.Step:
                return a;
            case CurveInterpolation.CubicSpline:
                {
                    float u2 = u * u, u3 = u2 * u;
                    var m0 = OutTangents![i] * span;
                    var m1 = InTangents![i + 1] * span;
                    var v = (2 * u3 - 3 * u2 + 1) * a + (u3 - 2 * u2 + u) * m0 + (-2 * u3 + 3 * u2) * b + (u3 - u2) * m1;
                    return Property == CurveProperty.Rotation ? NormalizeQuaternion(v) : v;
                }
            default:
                if (Property == CurveProperty.Rotation)
                {
                    var q = Quaternion.Slerp(ToQuaternion(a), ToQuaternion(b), u);
                    return new Vector4(q.X, q.Y, q.Z, q.W);
                }
                return Vector4.Lerp(a, b, u);
        }
    }

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static Vector4 NormalizeQuaternion(Vector4 v)
    {
        float len = v.Length();
        return len > 1e-12f ? v / len : new Vector4(0, 0, 0, 1);
    }

    // Index i of the segment [Times[i], Times[i + 1]) holding the time.
    private int FindSegment(float time)
    {
        int lo = 0, hi = Times.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Times[mid] <= time) lo = mid;
            else hi = mid;
        }
        return lo;
    }
}
