using System.Numerics;

namespace Mobrel.Engine.Rendering;

/// <summary>
/// One shape a mesh can blend towards: how far each vertex (and its normal and tangent) moves at weight 1. A renderer's
/// weights say how much of each target is shown; the shape drawn is the mesh plus the weighted sum of the targets.
/// </summary>
public sealed class MorphTarget
{
    /// <summary>A target with one position delta per vertex of its mesh, and optionally one normal and one tangent delta each.</summary>
    public MorphTarget(string name, Vector3[] positionDeltas, Vector3[]? normalDeltas = null, Vector3[]? tangentDeltas = null)
    {
        ArgumentNullException.ThrowIfNull(positionDeltas);
        if (normalDeltas is not null && normalDeltas.Length != positionDeltas.Length)
            throw new ArgumentException("A morph target needs as many normal deltas as position deltas.", nameof(normalDeltas));
        if (tangentDeltas is not null && tangentDeltas.Length != positionDeltas.Length)
            throw new ArgumentException("A morph target needs as many tangent deltas as position deltas.", nameof(tangentDeltas));
        Name = name ?? "";
        PositionDeltas = positionDeltas;
        NormalDeltas = normalDeltas;
        TangentDeltas = tangentDeltas;
    }

    /// <summary>The target's name (from the file, or its number), for logs.</summary>
    public string Name { get; }

    /// <summary>How far each vertex moves at weight 1, in the mesh's local space.</summary>
    public Vector3[] PositionDeltas { get; }

    /// <summary>How each vertex's normal changes at weight 1; null when the target leaves normals alone.</summary>
    public Vector3[]? NormalDeltas { get; }

    /// <summary>How each vertex's tangent (a normal map's direction across it) changes at weight 1; null when the target leaves tangents alone.</summary>
    public Vector3[]? TangentDeltas { get; }
}
