using System.Numerics;

namespace Mobrel.Platform.MarkerSdk;

/// <summary>
/// A point on the ground plane found by a hit test: its world position and an upright rotation. A value, as the
/// plane finder tests the screen's centre every frame.
/// </summary>
public readonly record struct HitTestResult(Vector3 Position, Quaternion Rotation);
