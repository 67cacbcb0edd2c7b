using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Scenes.Ar;

/// <summary>Breathes the placement indicator gently in size, so it catches a child's eye on a busy floor.</summary>
public sealed class IndicatorPulse : Behaviour
{
    public float amount = 0.08f;
    public float periodSeconds = 1.2f;

    protected override void Update()
    {
        float s = 1f + amount * MathF.Sin(Engine.Time.Time * MathF.Tau / periodSeconds);
        Transform.LocalScale = new Vector3(s, 1f, s);
    }
}
