using System.Numerics;

namespace Mobrel.Platform.MarkerSdk;

/// <summary>A point on the ground plane found by a hit test: its world position and an upright rotation.</summary>
public sealed record HitTestResult(Vector3 Position, Quaternion Rotation);
