using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Desktop.Demo;

/// <summary>Turns its object about the world's vertical axis.</summary>
internal sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() => Transform.RotateWorld(Vector3.UnitY, DegreesPerSecond * Engine.Time.DeltaTime);
}
