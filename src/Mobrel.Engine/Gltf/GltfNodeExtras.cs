using System.Text.Json;
using System.Text.Json.Nodes;
using Mobrel.Engine.Core;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using EngineMesh = Mobrel.Engine.Rendering.Mesh;

namespace Mobrel.Engine.Gltf;

/// <summary>
/// The engine's own data in a node's glTF "extras": "tag", "layer" (0 to 31), "active" (false makes the object
/// inactive) and "collider" ("box", "mesh" or "box2d"). Values of the wrong type are reported and ignored.
/// </summary>
internal readonly record struct GltfNodeExtras(string? Tag, int? Layer, bool? Active, string? Collider)
{
    public static GltfNodeExtras Read(JsonNode? extras, string nodeName, Action<string> warn)
    {
        if (extras is not JsonObject o) return default;
        string? tag = null, collider = null;
        int? layer = null;
        bool? active = null;
        if (o["tag"] is { } t)
        {
            if (t.GetValueKind() == JsonValueKind.String) tag = t.GetValue<string>();
            else warn($"node '{nodeName}': \"tag\" is not a string; ignored");
        }
        if (o["layer"] is { } l)
        {
            if (l.GetValueKind() == JsonValueKind.Number && l.AsValue().TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= 0 and <= 31) layer = (int)d;
            else warn($"node '{nodeName}': \"layer\" must be a whole number from 0 to 31; ignored");
        }
        if (o["active"] is { } a)
        {
            var kind = a.GetValueKind();
            if (kind is JsonValueKind.True or JsonValueKind.False) active = kind == JsonValueKind.True;
            else warn($"node '{nodeName}': \"active\" is not true or false; ignored");
        }
        if (o["collider"] is { } c)
        {
            if (c.GetValueKind() == JsonValueKind.String && c.GetValue<string>() is "box" or "mesh" or "box2d") collider = c.GetValue<string>();
            else warn($"node '{nodeName}': \"collider\" must be \"box\", \"mesh\" or \"box2d\"; ignored");
        }
        return new GltfNodeExtras(tag, layer, active, collider);
    }

    /// <summary>
    /// Gives the object its tag, layer and collider. A skinned mesh's triangles are not where its bind pose has
    /// them once it moves, so its "mesh" collider is a box; the import sizes every collider of a skinned mesh to the
    /// bounds of all its poses once those are known.
    /// </summary>
    public static void Apply(GltfNodeExtras extras, SceneObject obj, EngineMesh? mesh, bool skinned = false)
    {
        if (!string.IsNullOrEmpty(extras.Tag)) obj.Tag = extras.Tag;
        if (extras.Layer is { } layer) obj.Layer = layer;
        switch (skinned && extras.Collider == "mesh" ? "box" : extras.Collider)
        {
            case "box":
                {
                    var box = obj.AddComponent<BoxCollider>();
                    if (mesh is not null && mesh.Vertices.Length > 0)
                    {
                        box.Center = mesh.Bounds.Center;
                        box.Size = mesh.Bounds.Size;
                    }
                    break;
                }
            case "mesh":
                obj.AddComponent<MeshCollider>().Mesh = mesh;
                break;
            case "box2d":
                {
                    var box = obj.AddComponent<BoxCollider2D>();
                    if (mesh is not null && mesh.Vertices.Length > 0)
                    {
                        box.Offset = new(mesh.Bounds.Center.X, mesh.Bounds.Center.Y);
                        box.Size = new(mesh.Bounds.Size.X, mesh.Bounds.Size.Y);
                    }
                    break;
                }
        }
    }

    /// <summary>Sizes the colliders of a skinned mesh's object to its bounds over all poses (local space).</summary>
    public static void FitSkinned(SceneObject obj, Bounds poses)
    {
        if (obj.GetComponent<BoxCollider>() is { } box)
        {
            box.Center = poses.Center;
            box.Size = poses.Size;
        }
        if (obj.GetComponent<BoxCollider2D>() is { } flat)
        {
            flat.Offset = new(poses.Center.X, poses.Center.Y);
            flat.Size = new(poses.Size.X, poses.Size.Y);
        }
    }
}
