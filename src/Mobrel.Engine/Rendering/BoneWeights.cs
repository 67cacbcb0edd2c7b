using System.Numerics;

namespace Mobrel.Engine.Rendering;

/// <summary>
/// The joints that move one vertex of a skinned mesh and how much each counts: up to four joints (indices into the
/// skin's joint list) with weights that sum to 1. Unused slots have weight 0.
/// </summary>
public readonly record struct BoneWeights(int Joint0, int Joint1, int Joint2, int Joint3, Vector4 Weights)
{
    /// <summary>The joint in slot <paramref name="slot"/> (0 to 3).</summary>
    public int Joint(int slot) => slot switch { 0 => Joint0, 1 => Joint1, 2 => Joint2, _ => Joint3 };

    /// <summary>The weight in slot <paramref name="slot"/> (0 to 3).</summary>
    public float Weight(int slot) => slot switch { 0 => Weights.X, 1 => Weights.Y, 2 => Weights.Z, _ => Weights.W };
}
