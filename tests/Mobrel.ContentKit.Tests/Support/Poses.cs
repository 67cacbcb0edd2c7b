using System.Numerics;
using SharpGLTF.Schema2;

namespace Mobrel.ContentKit.Tests.Support;

/// <summary>World placement of named nodes in a pose of a clip.</summary>
public static class Poses
{
    public static Node Node(ModelRoot model, string name) => model.LogicalNodes.Single(n => n.Name == name);

    public static Vector3 Position(ModelRoot model, string node, SharpGLTF.Schema2.Animation clip, float time) =>
        Node(model, node).GetWorldMatrix(clip, time).Translation;

    /// <summary>Size of a node in the pose: the length its X axis has in world space.</summary>
    public static float Scale(ModelRoot model, string node, SharpGLTF.Schema2.Animation clip, float time)
    {
        var m = Node(model, node).GetWorldMatrix(clip, time);
        return new Vector3(m.M11, m.M12, m.M13).Length();
    }

    /// <summary>World matrices of every node with a mesh, in node order.</summary>
    public static IReadOnlyList<Matrix4x4> MeshNodes(ModelRoot model, SharpGLTF.Schema2.Animation clip, float time) =>
        model.LogicalNodes.Where(n => n.Mesh is not null).Select(n => n.GetWorldMatrix(clip, time)).ToList();
}
