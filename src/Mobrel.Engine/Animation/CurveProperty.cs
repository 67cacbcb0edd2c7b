namespace Mobrel.Engine.Animation;

/// <summary>Which part of a node's local transform a curve drives.</summary>
public enum CurveProperty
{
    /// <summary>The local position (X, Y, Z).</summary>
    Translation,
    /// <summary>The local rotation, a quaternion (X, Y, Z, W).</summary>
    Rotation,
    /// <summary>The local scale (X, Y, Z).</summary>
    Scale,
    /// <summary>
    /// Four morph-target weights of the node's mesh renderer, from <see cref="TransformCurve.WeightOffset"/> on
    /// (X is the weight of that target, Y of the next, and so on); a mesh with more targets has one curve per four.
    /// </summary>
    MorphWeights,
}
