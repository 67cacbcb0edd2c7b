using Mobrel.Engine.Core;

namespace Mobrel.Engine.Animation;

/// <summary>
/// The playing state of one animator: per layer the current state and time, the set triggers, and which transform
/// each clip curve drives. A copied model gets its own runtime with the same states and times but fresh bindings,
/// since the bindings point into the original's hierarchy.
/// </summary>
internal sealed class AnimatorRuntime : ICloneRemappable
{
    public AnimatorRuntime(AnimatorController controller)
    {
        Controller = controller;
        Layers = new LayerPlayback[controller.Layers.Count];
        for (int i = 0; i < Layers.Length; i++)
        {
            var layer = controller.Layers[i];
            Layers[i].State = layer.DefaultState is { } d ? layer.FindState(d) : null;
        }
    }

    private AnimatorRuntime(AnimatorRuntime other)
    {
        Controller = other.Controller;
        Layers = (LayerPlayback[])other.Layers.Clone();
        Triggers = new HashSet<string>(other.Triggers, StringComparer.Ordinal);
    }

    public AnimatorController Controller { get; }

    public LayerPlayback[] Layers { get; }

    public HashSet<string> Triggers { get; } = new(StringComparer.Ordinal);

    public Dictionary<AnimationClip, Transform?[]> Bindings { get; } = new();

    public object CloneRemapped(Func<object?, object?> map) => new AnimatorRuntime(this);

    /// <summary>The transforms the clip's curves drive below <paramref name="root"/>, bound again if one went away.</summary>
    public Transform?[] BindingsFor(AnimationClip clip, Transform root)
    {
        if (Bindings.TryGetValue(clip, out var bound))
        {
            bool stale = false;
            foreach (var t in bound)
            {
                if (t is not null && t.IsDestroyed) { stale = true; break; }
            }
            if (!stale) return bound;
        }
        bound = clip.Bind(root);
        Bindings[clip] = bound;
        return bound;
    }
}
