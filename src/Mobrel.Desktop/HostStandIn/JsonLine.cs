using System.Text.Json;
using Mobrel.Engine.Host;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// One line of the JSON-lines channel on standard input: a host message
/// <c>{"object":"…","operation":"…","payload":"…"}</c>, or a shell step <c>{"command":"choose butterflylifecycle8"}</c>.
/// </summary>
public static class JsonLine
{
    private const int MaxLineLength = 1 << 20;

    public static bool TryParse(string? line, out ScriptStep? step, out string error)
    {
        step = null;
        error = "";
        if (string.IsNullOrWhiteSpace(line))
        {
            error = "empty line";
            return false;
        }
        if (line.Length > MaxLineLength)
        {
            error = "line longer than 1 MiB";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "a line holds one JSON object";
                return false;
            }
            if (root.TryGetProperty("command", out var command))
            {
                if (command.ValueKind != JsonValueKind.String)
                {
                    error = "\"command\" is a text";
                    return false;
                }
                return HostScript.TryParseLine(command.GetString()!, out step, out error);
            }
            if (!Text(root, "object", out var obj) || !Text(root, "operation", out var op) || obj.Length == 0 || op.Length == 0)
            {
                error = "a message has the texts \"object\" and \"operation\" (and \"payload\")";
                return false;
            }
            string payload = "";
            if (root.TryGetProperty("payload", out var p) && p.ValueKind != JsonValueKind.Null)
            {
                if (p.ValueKind != JsonValueKind.String)
                {
                    error = "\"payload\" is a text (send JSON payloads as an escaped string)";
                    return false;
                }
                payload = p.GetString()!;
            }
            step = new ScriptStep(ScriptStepKind.Send, Message: new HostMessage(obj, op, payload));
            return true;
        }
        catch (JsonException)
        {
            error = "not valid JSON";
            return false;
        }
        catch (ArgumentException)
        {
            // The line itself holds half of a character pair, which cannot be read as UTF-8 JSON.
            error = "the line holds an unpaired surrogate";
            return false;
        }
        catch (InvalidOperationException)
        {
            // Valid JSON can escape half of a character pair ("\ud800"), which no text can hold.
            error = "a text holds an unpaired surrogate escape";
            return false;
        }
    }

    /// <summary>A scene-loaded notice for the program playing the host.</summary>
    public static string SceneLoaded(string scene) => Event("sceneLoaded", "scene", scene);

    /// <summary>A message from the module to the host.</summary>
    public static string MessageToHost(string text) => Event("message", "text", text);

    // Written by hand rather than through the serializer: the first notice goes out while the app starts, and the
    // serializer's first use costs tens of milliseconds there. The writer escapes exactly as the serializer does.
    private static string Event(string kind, string name, string value)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64 + value.Length);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("event", kind);
            writer.WriteString(name, value);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static bool Text(JsonElement root, string name, out string value)
    {
        value = "";
        if (!root.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.String) return false;
        value = e.GetString()!;
        return true;
    }
}
