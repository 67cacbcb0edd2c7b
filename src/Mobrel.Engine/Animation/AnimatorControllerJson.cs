/*
 * Turns an animator controller into JSON text and back. Parse walks the document from the top:
 * name, frame rate, trigger parameters, then each layer through ReadLayer, and lastly asks the
 * controller's own Validate whether the names in it fit together. Problems reach the caller by two
 * routes: a reason passed to Fail, or a FormatException thrown by the Optional readers and caught
 * in Parse. Write emits the same property names that Parse looks up, so a change to one side needs
 * the same change on the other. Clips travel by name only, which is why Parse needs a lookup from
 * its caller.
 */
using System.Text;
using System.Text.Json;

namespace Mobrel.Engine.Animation;

/// <summary>
/// Reads and writes animator controllers in the JSON form that content bundles carry (see docs/bundle-format.md).
/// Reading never throws: a broken controller yields null and the reason.
/// </summary>
public static class AnimatorControllerJson
{
    /// <summary>The name a transition's "from" uses for "any state".</summary>
    public const string AnyState = "any";

    /// <summary>
    /// Comments and trailing commas are accepted on reading, though Write produces neither. The
    /// form Write emits nests five deep (root, layers, layer, states, state), well under the limit;
    /// deeper input than 32 ends as a JsonException.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 32, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Parses a controller. <paramref name="findClip"/> turns a state's clip name into a clip; a name it does not
    /// know is reported through <paramref name="warn"/> and the state then holds the pose.
    /// </summary>
    public static AnimatorController? Parse(string json, Func<string, AnimationClip?> findClip, Action<string>? warn, out string error)
    {
        error = "";
        try
        {
            // Null text becomes empty text, which is not valid JSON and so takes the JsonException
            // path. The elements read below are views into this document and must not outlive it;
            // the controller keeps only strings and numbers taken out of them.
            using var doc = JsonDocument.Parse(json ?? "", Options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("the controller is not a JSON object", out error);
            var controller = new AnimatorController(OptionalString(root, "name") ?? "Controller");
            if (root.TryGetProperty("frameRate", out var fr) && fr.ValueKind != JsonValueKind.Null)
            {
                // The kind is tested first because TryGetSingle throws on anything but a number.
                // The finite test catches values such as 1e400 that overflow to infinity.
                if (fr.ValueKind != JsonValueKind.Number || !fr.TryGetSingle(out var rate) || !float.IsFinite(rate) || rate <= 0)
                    return Fail("frameRate must be a positive number", out error);
                controller.FrameRate = rate;
            }
            if (root.TryGetProperty("parameters", out var ps) && ps.ValueKind != JsonValueKind.Null)
            {
                if (ps.ValueKind != JsonValueKind.Array) return Fail("parameters must be an array", out error);
                foreach (var p in ps.EnumerateArray())
                {
                    // An array entry that is not an object gives null here and is reported as
                    // having no name.
                    var name = OptionalString(p, "name");
                    var type = OptionalString(p, "type");
                    if (string.IsNullOrEmpty(name)) return Fail("a parameter has no name", out error);
                    if (type != "trigger") return Fail($"parameter '{name}' has type '{type}'; only \"trigger\" is known", out error);
                    controller.AddTrigger(name);
                }
            }
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
                return Fail("the controller has no layers array", out error);
            foreach (var l in layers.EnumerateArray())
            {
                // ReadLayer fills the controller as it goes, so a failure leaves it half built;
                // Fail returns null and the partial controller is dropped.
                if (ReadLayer(controller, l, findClip, warn) is { } problem) return Fail(problem, out error);
            }
            // Runs after all layers are read, since ReadLayer stores default states, transition
            // ends and triggers without checking that they exist. An empty layers array is also
            // rejected here.
            if (controller.Validate() is { } invalid) return Fail(invalid, out error);
            return controller;
        }
        catch (JsonException ex)
        {
            return Fail($"the controller is not valid JSON ({ex.Message})", out error);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException)
        {
            return Fail($"the controller is malformed ({ex.Message})", out error);
        }
    }

    /// <summary>Writes a controller as indented JSON.</summary>
    public static string Write(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        using var ms = new MemoryStream();
        // The writer buffers its output; this inner scope disposes and so flushes it before the
        // stream's bytes are taken below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", controller.Name);
            if (controller.FrameRate is { } rate) w.WriteNumber("frameRate", rate);
            w.WriteStartArray("parameters");
            foreach (var t in controller.Triggers)
            {
                w.WriteStartObject();
                w.WriteString("name", t);
                w.WriteString("type", "trigger");
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("layers");
            foreach (var layer in controller.Layers)
            {
                w.WriteStartObject();
                w.WriteString("name", layer.Name);
                if (layer.DefaultState is { } d) w.WriteString("defaultState", d);
                w.WriteStartArray("states");
                foreach (var s in layer.States)
                {
                    w.WriteStartObject();
                    w.WriteString("name", s.Name);
                    if (s.Clip is { } c) w.WriteString("clip", c.Name);
                    w.WriteNumber("speed", s.Speed);
                    w.WriteBoolean("loop", s.Loop);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteStartArray("transitions");
                foreach (var t in layer.Transitions)
                {
                    w.WriteStartObject();
                    // A null From means any state; ReadLayer maps the word back to null.
                    w.WriteString("from", t.From ?? AnyState);
                    w.WriteString("to", t.To);
                    if (t.Trigger is { } tr) w.WriteString("trigger", tr);
                    w.WriteBoolean("hasExitTime", t.HasExitTime);
                    w.WriteNumber("exitTime", t.ExitTime);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Adds one layer to the controller and returns null on success, or the reason it failed.
    /// States are read before transitions.
    /// </summary>
    private static string? ReadLayer(AnimatorController controller, JsonElement l, Func<string, AnimationClip?> findClip, Action<string>? warn)
    {
        if (l.ValueKind != JsonValueKind.Object) return "a layer is not an object";
        // The count is taken before the layer is added, so an unnamed first layer becomes "Layer
        // 0".
        var layer = controller.AddLayer(OptionalString(l, "name") ?? $"Layer {controller.Layers.Count}");
        if (!l.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array)
            return $"layer '{layer.Name}' has no states array";
        foreach (var s in states.EnumerateArray())
        {
            var name = OptionalString(s, "name");
            if (string.IsNullOrEmpty(name)) return $"a state of layer '{layer.Name}' has no name";
            // A transition from a state of this name would be read as one from any state. It also
            // means a transition to "any" fails validation, as no state can carry the name.
            if (name == AnyState) return $"layer '{layer.Name}' names a state \"{AnyState}\", which transitions reserve for any state";
            if (layer.FindState(name) is not null) return $"layer '{layer.Name}' has two states named '{name}'";
            AnimationClip? clip = null;
            if (OptionalString(s, "clip") is { Length: > 0 } clipName)
            {
                clip = findClip(clipName);
                // Only a warning: the state is still added, without a clip, so transitions through
                // it keep working.
                if (clip is null) warn?.Invoke($"state '{name}' plays clip '{clipName}', which the model lacks; the state holds the pose");
            }
            float speed = OptionalNumber(s, "speed") ?? 1f;
            bool loop = OptionalBool(s, "loop") ?? false;
            layer.AddState(name, clip, speed, loop);
        }
        layer.DefaultState = OptionalString(l, "defaultState");
        if (l.TryGetProperty("transitions", out var transitions) && transitions.ValueKind != JsonValueKind.Null)
        {
            if (transitions.ValueKind != JsonValueKind.Array) return $"transitions of layer '{layer.Name}' must be an array";
            foreach (var t in transitions.EnumerateArray())
            {
                var from = OptionalString(t, "from");
                var to = OptionalString(t, "to");
                if (string.IsNullOrEmpty(from) || string.IsNullOrEmpty(to)) return $"a transition of layer '{layer.Name}' lacks \"from\" or \"to\"";
                var trigger = OptionalString(t, "trigger");
                bool hasExit = OptionalBool(t, "hasExitTime") ?? false;
                float exit = OptionalNumber(t, "exitTime") ?? 1f;
                // With neither condition the animator would find the transition ready at each
                // update and leave the state at once.
                if (string.IsNullOrEmpty(trigger) && !hasExit) return $"the transition {from} -> {to} needs a trigger or an exit time";
                layer.AddTransition(from == AnyState ? null : from, to, trigger, hasExit, exit);
            }
        }
        return null;
    }

    /// <summary>
    /// Null for a missing or null property, and also when the element is not an object; a value of
    /// another kind throws, which Parse turns into its error.
    /// </summary>
    private static string? OptionalString(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"\"{name}\" must be a string");
        return v.GetString();
    }

    /// <summary>
    /// Unlike OptionalString this needs an object, as TryGetProperty throws on other kinds.
    /// ReadLayer meets that by first requiring a name, or from and to, which only an object can
    /// supply.
    /// </summary>
    private static float? OptionalNumber(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw new FormatException($"\"{name}\" must be a number");
        return f;
    }

    /// <summary>
    /// Accepts only the JSON literals: "true" in quotes or 1 throws rather than being converted.
    /// </summary>
    private static bool? OptionalBool(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" must be true or false"),
        };
    }

    /// <summary>
    /// Sets the reason and yields null in one expression, so Parse can fail with a single return.
    /// </summary>
    private static AnimatorController? Fail(string reason, out string error)
    {
        error = reason;
        return null;
    }
}
