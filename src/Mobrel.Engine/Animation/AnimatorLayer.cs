namespace Mobrel.Engine.Animation;

/// <summary>A layer of an animator controller: its states, the default state and the transitions between them.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> transitions = new();
    private string? defaultState;

    /// <summary>An empty layer; add states and transitions to it.</summary>
    public AnimatorLayer(string name) => Name = name ?? "";

    /// <summary>The layer's name, for logs and controller files.</summary>
    public string Name { get; }

    /// <summary>The layer's states in the order they were added.</summary>
    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The layer's transitions in the order they were added, which is the order they are checked in.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>The state the layer starts in; the first state when none was chosen.</summary>
    public string? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0].Name : null);
        set => defaultState = value;
    }

    /// <summary>Adds a state; names are unique within a layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool loop = false)
    {
        if (FindState(name) is not null) throw new ArgumentException($"The layer already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, clip, speed, loop);
        states.Add(s);
        return s;
    }

    /// <summary>Adds a transition; a null <paramref name="from"/> means from any state.</summary>
    public AnimatorTransition AddTransition(string? from, string to, string? trigger, bool hasExitTime = false, float exitTime = 1f)
    {
        var t = new AnimatorTransition(from, to, trigger, hasExitTime, exitTime);
        transitions.Add(t);
        return t;
    }

    /// <summary>The state of that name on this layer (case-sensitive), or null.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    /// <summary>The layer's name, for logs.</summary>
    public override string ToString() => $"AnimatorLayer '{Name}'";
}
