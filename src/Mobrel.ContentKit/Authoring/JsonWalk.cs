using System.Text.Json.Nodes;

namespace Mobrel.ContentKit.Authoring;

/// <summary>
/// Visits every member of a parsed JSON tree once. The tree reads its objects lazily, so a repeated member throws
/// only when first touched; walking it right after parsing makes that happen where the parse's errors are caught.
/// </summary>
internal static class JsonWalk
{
    public static void All(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o) All(value);
                break;
            case JsonArray a:
                foreach (var value in a) All(value);
                break;
        }
    }
}
