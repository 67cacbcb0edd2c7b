namespace Mobrel.Engine.Animation;

/// <summary>Which part of a node's local transform a curve drives.</summary>
public enum CurveProperty
{
    Translation,
    Rotation,
    Scale,
}
