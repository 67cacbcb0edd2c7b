using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.Rendering;

/// <summary>
/// What deforms a skinned mesh on one renderer: the joint objects (in the order the mesh's bone weights number
/// them), each joint's inverse bind matrix, and the joint matrices of the current pose. A joint matrix takes a
/// vertex from the mesh's bind pose to where the joint's current world transform puts it, expressed in the mesh
/// object's local space: inverse bind × joint's world × inverse of the mesh object's world. The renderer's own
/// transform therefore moves nothing by itself; the joints alone place the skin, and drawing with the mesh object's
/// world matrix lands every vertex where its joints say.
/// </summary>
/// <remarks>
/// A copied model gets its own binding, over the copy's joints, with the same bind matrices. The binding also keeps,
/// per joint, the box its vertices span in the mesh's bind pose: a pose's bounds are those boxes carried by the
/// joint matrices, which holds the skin without touching its vertices.
/// </remarks>
public sealed class SkinBinding : ICloneRemappable
{
    private readonly Transform?[] joints;
    private readonly Matrix4x4[] inverseBind;
    private readonly Matrix4x4[] jointMatrices;
    // Per joint, the box its influenced vertices span in the bind pose; min above max when it moves none.
    private readonly Vector3[] boxMin;
    private readonly Vector3[] boxMax;

    /// <summary>A binding of <paramref name="mesh"/> to <paramref name="joints"/>; bind matrices one a joint.</summary>
    public SkinBinding(string name, Transform?[] joints, Matrix4x4[] inverseBindMatrices, Mesh? mesh)
    {
        ArgumentNullException.ThrowIfNull(joints);
        ArgumentNullException.ThrowIfNull(inverseBindMatrices);
        if (inverseBindMatrices.Length != joints.Length)
            throw new ArgumentException("A skin needs one inverse bind matrix a joint.", nameof(inverseBindMatrices));
        Name = name ?? "";
        this.joints = joints;
        inverseBind = inverseBindMatrices;
        jointMatrices = new Matrix4x4[joints.Length];
        Array.Fill(jointMatrices, Matrix4x4.Identity);
        boxMin = new Vector3[joints.Length];
        boxMax = new Vector3[joints.Length];
        ComputeJointBoxes(mesh);
        // Until someone poses it through its clips, the skin is where its mesh's bind pose has it.
        PoseBounds = mesh?.Bounds ?? default;
    }

    private SkinBinding(SkinBinding other, Transform?[] joints)
    {
        Name = other.Name;
        this.joints = joints;
        inverseBind = other.inverseBind;
        jointMatrices = (Matrix4x4[])other.jointMatrices.Clone();
        boxMin = other.boxMin;
        boxMax = other.boxMax;
        PoseBounds = other.PoseBounds;
    }

    /// <summary>The skin's name, for logs.</summary>
    public string Name { get; }

    /// <summary>The joint objects; null where a joint of the file is not in the model.</summary>
    public IReadOnlyList<Transform?> Joints => joints;

    /// <summary>Each joint's inverse bind matrix (row-vector convention, as the rest of the engine).</summary>
    public IReadOnlyList<Matrix4x4> InverseBindMatrices => inverseBind;

    /// <summary>The joint matrices as of the last <see cref="Update"/>, in the mesh object's local space.</summary>
    public ReadOnlySpan<Matrix4x4> JointMatrices => jointMatrices;

    /// <summary>
    /// Local-space bounds (in the mesh object's space) that hold the skin in its bind pose and at every sampled
    /// moment of the model's clips, so that framing, culling and hit tests do not jump while it plays. The import
    /// sets them; a binding made by hand starts with its mesh's own bounds.
    /// </summary>
    public Bounds PoseBounds { get; set; }

    /// <summary>Frame of the last <see cref="Update"/> done by the drawing layer; lets several cameras share one.</summary>
    public long UpdatedInFrame { get; set; } = -1;

    /// <summary>Computes the joint matrices of the pose the joints are in now, for a mesh object at <paramref name="meshWorld"/>.</summary>
    public void Update(Matrix4x4 meshWorld)
    {
        if (!Matrix4x4.Invert(meshWorld, out var toMesh)) toMesh = Matrix4x4.Identity;
        for (int i = 0; i < joints.Length; i++)
        {
            var j = joints[i];
            jointMatrices[i] = j is null || j.IsDestroyed ? Matrix4x4.Identity : inverseBind[i] * j.LocalToWorldMatrix * toMesh;
        }
    }

    /// <summary>
    /// Bounds of the skin in the pose of the last <see cref="Update"/>, in the mesh object's space; false when no
    /// joint moves a vertex.
    /// </summary>
    public bool TryGetCurrentBounds(out Bounds bounds)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        for (int i = 0; i < joints.Length; i++)
        {
            if (boxMin[i].X > boxMax[i].X) continue;
            TransformBox(boxMin[i], boxMax[i], jointMatrices[i], out var lo, out var hi);
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
            any = true;
        }
        bounds = any ? Bounds.FromMinMax(min, max) : default;
        return any;
    }

    /// <inheritdoc/>
    public object CloneRemapped(Func<object?, object?> map)
    {
        var copy = new Transform?[joints.Length];
        for (int i = 0; i < joints.Length; i++) copy[i] = joints[i] is { } j ? map(j) as Transform ?? j : null;
        return new SkinBinding(this, copy);
    }

    private void ComputeJointBoxes(Mesh? mesh)
    {
        Array.Fill(boxMin, new Vector3(float.MaxValue));
        Array.Fill(boxMax, new Vector3(float.MinValue));
        if (mesh?.BoneWeights is null) return;
        var extents = SkinExtents.For(mesh);
        int n = Math.Min(extents.BoxMin.Length, joints.Length);
        Array.Copy(extents.BoxMin, boxMin, n);
        Array.Copy(extents.BoxMax, boxMax, n);
    }

    // The axis-aligned box round a box carried by an affine matrix: the centre moves, the half-size grows by |M|.
    private static void TransformBox(Vector3 min, Vector3 max, in Matrix4x4 m, out Vector3 lo, out Vector3 hi)
    {
        var c = Vector3.Transform((min + max) * 0.5f, m);
        var e = (max - min) * 0.5f;
        var r = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        lo = c - r;
        hi = c + r;
    }

    /// <summary>The skin's name and joint count, for logs.</summary>
    public override string ToString() => $"SkinBinding '{Name}' ({joints.Length} joints)";
}
