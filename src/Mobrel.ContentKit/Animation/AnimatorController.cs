/*
 * Collects the triggers, states and transitions of a one-layer animator and turns them into JSON
 * text. Callers chain the Add methods, or start from NumberedSteps, and call ToJson last. Entries
 * are kept and written in the order they were added, and the default state is checked only on
 * writing, so it may be named before it is added.
 */
using System.Text.Json;

namespace Mobrel.ContentKit.Animation;

/// <summary>
/// An animator controller with one layer, written as the JSON the bundle reader expects.
/// </summary>
public sealed class AnimatorController
{
    public const string LayerName = "Base Layer";

    private readonly List<string> triggers = [];
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> transitions = [];

    public AnimatorController(string name, string defaultState, int frameRate = 30)
    {
        Name = name;
        DefaultState = defaultState;
        FrameRate = frameRate;
    }

    public string Name { get; }
    public string DefaultState { get; }
    public int FrameRate { get; }
    /// <summary>
    /// These lists are read-only views of the live lists, so later Add calls show through them.
    /// </summary>
    public IReadOnlyList<string> Triggers => triggers;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The distinct clips the states name, in the order they first appear.</summary>
    public IReadOnlyList<string> Clips =>
        states.Where(s => s.Clip is not null).Select(s => s.Clip!).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Returns the same instance, as the other Add methods do, so calls can be chained; a repeated
    /// name is kept twice.
    /// </summary>
    public AnimatorController AddTrigger(string name)
    {
        triggers.Add(name);
        return this;
    }

    public AnimatorController AddState(AnimatorState state)
    {
        states.Add(state);
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        transitions.Add(transition);
        return this;
    }

    public string ToJson()
    {
        // An empty controller fails here too, since All is true for an empty list. The comparison
        // is case-sensitive.
        if (states.All(s => s.Name != DefaultState))
            throw new InvalidOperationException($"Controller '{Name}' has no default state '{DefaultState}'.");
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("name", Name);
            json.WriteNumber("frameRate", FrameRate);
            json.WriteStartArray("parameters");
            foreach (var trigger in triggers)
            {
                json.WriteStartObject();
                json.WriteString("name", trigger);
                json.WriteString("type", "trigger");
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("layers");
            json.WriteStartObject();
            json.WriteString("name", LayerName);
            json.WriteString("defaultState", DefaultState);
            json.WriteStartArray("states");
            foreach (var state in states)
            {
                json.WriteStartObject();
                json.WriteString("name", state.Name);
                // A state without a clip still gets the key, with null as its value, whereas a
                // transition without a trigger leaves its key out.
                if (state.Clip is null)
                    json.WriteNull("clip");
                else
                    json.WriteString("clip", state.Clip);
                json.WriteNumber("speed", state.Speed);
                json.WriteBoolean("loop", state.Loop);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("transitions");
            foreach (var t in transitions)
            {
                json.WriteStartObject();
                json.WriteString("from", t.From);
                json.WriteString("to", t.To);
                if (t.Trigger is not null)
                    json.WriteString("trigger", t.Trigger);
                json.WriteBoolean("hasExitTime", t.HasExitTime);
                json.WriteNumber("exitTime", t.ExitTime);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>A controller whose states "0".."N" each play one clip, state i playing clips[i].</summary>
    public static AnimatorController NumberedSteps(string name, IReadOnlyList<string> clips, Func<int, bool>? loops = null)
    {
        // The default is the first step, so an empty clip list yields a controller that ToJson
        // rejects. No transitions are added here; the caller supplies them.
        var controller = new AnimatorController(name, "0");
        for (var i = 0; i < clips.Count; i++)
            controller.AddState(new AnimatorState(i.ToString(System.Globalization.CultureInfo.InvariantCulture), clips[i], 1f, loops?.Invoke(i) ?? false));
        return controller;
    }
}
