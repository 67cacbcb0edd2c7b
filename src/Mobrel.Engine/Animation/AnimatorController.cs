namespace Mobrel.Engine.Animation;

/// <summary>
/// What an <see cref="Animator"/> plays: layers of states with clips, trigger parameters and transitions. Shared by
/// every copy of a model; the per-object playing state lives in the animator.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorLayer> layers = new();
    private readonly List<string> triggers = new();

    /// <summary>An empty controller: add layers, states, transitions and triggers to it.</summary>
    public AnimatorController(string name = "Controller") => Name = name ?? "";

    /// <summary>The controller's name, for logs and controller files.</summary>
    public string Name { get; }

    /// <summary>Frame rate of the controller's clips; null when the controller names none.</summary>
    public float? FrameRate { get; set; }

    /// <summary>The layers in order; later layers override earlier ones where they drive the same property.</summary>
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    /// <summary>Names of the trigger parameters.</summary>
    public IReadOnlyList<string> Triggers => triggers;

    /// <summary>The distinct clips the states play, in the order they first appear (layers, then states, in order).</summary>
    public IReadOnlyList<AnimationClip> AnimationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var layer in layers)
                foreach (var s in layer.States)
                    if (s.Clip is { } c && !list.Contains(c)) list.Add(c);
            return list;
        }
    }

    /// <summary>Adds a layer at the end (it overrides the layers before it).</summary>
    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name);
        layers.Add(l);
        return l;
    }

    /// <summary>Declares a trigger parameter (adding one twice keeps one); the name must not be empty.</summary>
    public void AddTrigger(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A trigger needs a name.", nameof(name));
        if (!triggers.Contains(name)) triggers.Add(name);
    }

    /// <summary>Whether a trigger parameter of that name was declared (names are case-sensitive).</summary>
    public bool HasTrigger(string name) => triggers.Contains(name);

    /// <summary>Index of the first layer holding the state, or −1.</summary>
    public int FindLayerOf(string stateName)
    {
        for (int i = 0; i < layers.Count; i++) if (layers[i].FindState(stateName) is not null) return i;
        return -1;
    }

    /// <summary>
    /// Checks that defaults and transitions name existing states and declared triggers; returns the first problem,
    /// or null when the controller is sound.
    /// </summary>
    public string? Validate()
    {
        if (layers.Count == 0) return "the controller has no layer";
        foreach (var layer in layers)
        {
            if (layer.States.Count == 0) return $"layer '{layer.Name}' has no state";
            if (layer.DefaultState is { } d && layer.FindState(d) is null) return $"layer '{layer.Name}' starts in '{d}', which it lacks";
            foreach (var t in layer.Transitions)
            {
                if (t.From is { } f && layer.FindState(f) is null) return $"a transition of layer '{layer.Name}' leaves '{f}', which it lacks";
                if (layer.FindState(t.To) is null) return $"a transition of layer '{layer.Name}' leads to '{t.To}', which it lacks";
                if (t.Trigger is { } tr && !HasTrigger(tr)) return $"a transition of layer '{layer.Name}' waits for trigger '{tr}', which is not declared";
            }
        }
        return null;
    }

    /// <summary>The controller's name, for logs.</summary>
    public override string ToString() => $"AnimatorController '{Name}'";
}
