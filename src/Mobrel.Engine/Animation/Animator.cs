using Mobrel.Engine.Core;

namespace Mobrel.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the hierarchy of its object (the model root): each layer is in one
/// state whose clip poses the named child transforms. The engine advances it after every frame's updates and
/// routines, so a trigger set or a state played during a frame takes effect in that frame's step;
/// <see cref="Update(float)"/> advances it by hand. Later layers override earlier ones where they drive the same
/// property.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controller;
    private AnimatorRuntime? runtime;

    /// <summary>The controller; setting one starts every layer in its default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            runtime = null;
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Number of layers of the controller (0 without one).</summary>
    public int LayerCount => controller?.Layers.Count ?? 0;

    /// <summary>The state the first layer is in, or null without a controller.</summary>
    public string? CurrentStateName => GetCurrentStateName(0);

    /// <summary>Seconds one pass of the first layer's current state takes at its speed (0 without a state).</summary>
    public float CurrentStateLength => GetCurrentStateLength(0);

    /// <summary>Normalised time of the first layer's current state.</summary>
    public float CurrentNormalizedTime => GetCurrentNormalizedTime(0);

    /// <summary>
    /// The state <paramref name="layer"/> is in; null without a controller, for an unknown layer or a layer without
    /// states.
    /// </summary>
    public string? GetCurrentStateName(int layer) => Playback(layer)?.State?.Name;

    /// <summary>
    /// Seconds one pass of the layer's current state takes at its speed (0 without a state or for an unknown layer).
    /// </summary>
    public float GetCurrentStateLength(int layer) => Playback(layer)?.State?.Length ?? 0f;

    /// <summary>
    /// Normalised time of the layer's current state: 0 at its start, 1 at its end; a looping state wraps, another
    /// grows past 1 (0 for an unknown layer).
    /// </summary>
    public float GetCurrentNormalizedTime(int layer) => Playback(layer)?.NormalizedTime ?? 0f;

    /// <summary>Whether the state exists on the layer (−1: on any layer).</summary>
    public bool HasState(string stateName, int layer = -1)
    {
        if (controller is null || stateName is null) return false;
        if (layer == -1) return controller.FindLayerOf(stateName) >= 0;
        return layer >= 0 && layer < controller.Layers.Count && controller.Layers[layer].FindState(stateName) is not null;
    }

    /// <summary>
    /// Switches a layer to a state at a normalised time (0 its start, 1 its end) and poses the model at once.
    /// Layer −1 means the first layer that has the state. An unknown state or layer is reported in the log and the
    /// model keeps its pose.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var rt = EnsureRuntime();
        if (rt is null || stateName is null)
        {
            Engine.Log.Warning($"Animator: state '{stateName}' not found");
            return;
        }
        if (layer < -1 || layer >= rt.Layers.Length)
        {
            Engine.Log.Warning($"Animator: layer {layer} not found (state '{stateName}')");
            return;
        }
        int index = layer == -1 ? rt.Controller.FindLayerOf(stateName) : layer;
        var state = index >= 0 ? rt.Controller.Layers[index].FindState(stateName) : null;
        if (state is null)
        {
            Engine.Log.Warning($"Animator: state '{stateName}' not found");
            return;
        }
        rt.Layers[index].State = state;
        rt.Layers[index].NormalizedTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        ApplyPose(rt);
    }

    /// <summary>
    /// Advances every layer by <paramref name="seconds"/>, takes at most one transition per layer (any-state
    /// transitions first, then those of the current state, each in order) and poses the model.
    /// </summary>
    public void Update(float seconds)
    {
        var rt = EnsureRuntime();
        if (rt is null) return;
        if (!float.IsFinite(seconds)) seconds = 0;
        for (int i = 0; i < rt.Layers.Length; i++)
        {
            ref var lp = ref rt.Layers[i];
            if (lp.State is not { } state) continue;
            lp.NormalizedTime += seconds * state.Speed * Speed / state.ClipSpan;
            var t = FindTransition(rt, rt.Controller.Layers[i], lp);
            if (t is null) continue;
            if (t.Trigger is { } trigger) rt.Triggers.Remove(trigger);
            lp.State = rt.Controller.Layers[i].FindState(t.To);
            lp.NormalizedTime = 0f;
        }
        ApplyPose(rt);
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        var rt = EnsureRuntime();
        if (rt is null || name is null || !rt.Controller.HasTrigger(name))
        {
            Engine.Log.Warning($"Animator: parameter '{name}' does not exist");
            return;
        }
        rt.Triggers.Add(name);
    }

    /// <summary>Clears a trigger that no transition has used yet; unknown names are ignored.</summary>
    public void ResetTrigger(string name)
    {
        if (name is not null) EnsureRuntime()?.Triggers.Remove(name);
    }

    /// <summary>Whether the trigger is set and still waiting for a transition to use it.</summary>
    public bool IsTriggerSet(string name) => name is not null && EnsureRuntime() is { } rt && rt.Triggers.Contains(name);

    /// <summary>Starts every layer in its default state as soon as the component exists.</summary>
    protected override void OnCreate() => EnsureRuntime();

    /// <summary>
    /// Advances the animation by the frame's scaled delta time, after the frame's updates and routines.
    /// </summary>
    protected override void LateUpdate() => Update(Engine.Time.DeltaTime);

    private LayerPlayback? Playback(int layer)
    {
        var rt = EnsureRuntime();
        if (rt is null || layer < 0 || layer >= rt.Layers.Length) return null;
        return rt.Layers[layer];
    }

    private AnimatorRuntime? EnsureRuntime()
    {
        if (controller is null) return null;
        if (runtime is null || runtime.Controller != controller) runtime = new AnimatorRuntime(controller);
        // A controller edited after playing began may have gained layers.
        if (runtime.Layers.Length != controller.Layers.Count) runtime = new AnimatorRuntime(controller);
        return runtime;
    }

    private static AnimatorTransition? FindTransition(AnimatorRuntime rt, AnimatorLayer layer, in LayerPlayback lp)
    {
        foreach (var t in layer.Transitions)
        {
            if (t.FromAnyState && Ready(rt, t, lp)) return t;
        }
        foreach (var t in layer.Transitions)
        {
            if (t.From == lp.State!.Name && Ready(rt, t, lp)) return t;
        }
        return null;
    }

    private static bool Ready(AnimatorRuntime rt, AnimatorTransition t, in LayerPlayback lp) =>
        (t.Trigger is null || rt.Triggers.Contains(t.Trigger)) && (!t.HasExitTime || lp.NormalizedTime >= t.ExitTime);

    private void ApplyPose(AnimatorRuntime rt)
    {
        var root = Transform;
        foreach (var lp in rt.Layers)
        {
            if (lp.State?.Clip is not { } clip) continue;
            float n = lp.NormalizedTime;
            float u = lp.State.Loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
            clip.Apply(rt.BindingsFor(clip, root), u * clip.Length);
        }
    }
}
