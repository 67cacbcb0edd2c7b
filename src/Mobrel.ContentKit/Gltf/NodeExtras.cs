using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Mobrel.ContentKit.Gltf;

/// <summary>The node extras the bundle reader understands: tag, layer, active and collider.</summary>
public static class NodeExtras
{
    public const string BoxCollider = "box";
    public const string MeshCollider = "mesh";
    public const string Box2DCollider = "box2d";

    public static Node WithTag(this Node node, string tag) => Set(node, "tag", JsonValue.Create(tag));

    public static Node WithCollider(this Node node, string collider) => Set(node, "collider", JsonValue.Create(collider));

    public static Node WithLayer(this Node node, int layer) => Set(node, "layer", JsonValue.Create(layer));

    public static Node WithActive(this Node node, bool active) => Set(node, "active", JsonValue.Create(active));

    /// <summary>Any further value, for the scenes that read it (for example the board's row spacing).</summary>
    public static Node WithExtra(this Node node, string key, JsonNode value) => Set(node, key, value);

    private static Node Set(Node node, string key, JsonNode? value)
    {
        var extras = node.Extras as JsonObject ?? new JsonObject();
        extras[key] = value;
        node.Extras = extras;
        return node;
    }
}
