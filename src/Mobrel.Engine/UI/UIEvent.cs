using Mobrel.Engine.Core;

namespace Mobrel.Engine.UI;

/// <summary>A list of actions run in order (a button's click actions); copies with the object that holds it.</summary>
public sealed class UIEvent : ICloneRemappable
{
    private readonly List<Action> actions = new();

    /// <summary>Number of actions.</summary>
    public int Count => actions.Count;

    /// <summary>Adds an action at the end; the same action may be added more than once.</summary>
    public void AddListener(Action action) => actions.Add(action);

    /// <summary>Removes the first occurrence of <paramref name="action"/>; unknown actions are ignored.</summary>
    public void RemoveListener(Action action) => actions.Remove(action);

    /// <summary>Removes every action.</summary>
    public void RemoveAllListeners() => actions.Clear();

    /// <summary>Runs every action; one that throws is reported through <paramref name="onError"/> and the rest still run.</summary>
    public void Invoke(Action<Exception>? onError = null)
    {
        foreach (var a in actions.ToArray())
        {
            try { a(); }
            catch (Exception ex) when (onError is not null) { onError(ex); }
        }
    }

    /// <summary>
    /// A copy for the cloned component: actions that target a template component or object target its copy.
    /// </summary>
    public object CloneRemapped(Func<object?, object?> map)
    {
        var copy = new UIEvent();
        foreach (var a in actions)
        {
            var target = map(a.Target);
            copy.actions.Add(target is null || ReferenceEquals(target, a.Target) ? a : (Action)Delegate.CreateDelegate(typeof(Action), target, a.Method));
        }
        return copy;
    }
}
