namespace Mobrel.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    /// <summary>Straight line between keys (rotations take the shortest arc).</summary>
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,

    /// <summary>Cubic Hermite spline with an in- and an out-tangent per key.</summary>
    CubicSpline,
}
