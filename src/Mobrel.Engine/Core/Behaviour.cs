using System.Collections;
using Mobrel.Engine.Routines;

namespace Mobrel.Engine.Core;

/// <summary>
/// A component with lifecycle steps. Order: <see cref="OnCreate"/> when the object is first active, then
/// <see cref="OnEnable"/>; <see cref="Start"/> before its first <see cref="Update"/>; <see cref="Update"/> each frame,
/// then <see cref="LateUpdate"/> after every update and routine of the frame; <see cref="OnDisable"/> and
/// <see cref="OnDestroy"/> when it goes. Steps run only while the object is active in the hierarchy and the
/// behaviour is enabled. Exceptions from a step are logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal List<Routine> Routines = new();

    /// <summary>Whether the per-frame steps run. Toggling calls OnEnable/OnDisable on a live object.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!Created || IsDestroyed || !SceneObject.IsLive || !SceneObject.ActiveInHierarchy) return;
            if (value) CallEnable();
            else CallDisable();
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Created && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Once, when the object is first active in the hierarchy; before <see cref="OnEnable"/>.</summary>
    protected virtual void OnCreate() { }
    /// <summary>
    /// Each time the behaviour becomes enabled on an active object (also right after <see cref="OnCreate"/>).
    /// </summary>
    protected virtual void OnEnable() { }
    /// <summary>
    /// Each time the behaviour stops running: disabled, its object deactivated, or before <see cref="OnDestroy"/>.
    /// </summary>
    protected virtual void OnDisable() { }
    /// <summary>Once, before the behaviour's first <see cref="Update"/>.</summary>
    protected virtual void Start() { }
    /// <summary>Every frame while active and enabled.</summary>
    protected virtual void Update() { }
    /// <summary>Every frame after every update and routine of the frame.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>
    /// Once, when the behaviour or its object is destroyed (at the end of the frame it was marked in).
    /// </summary>
    protected virtual void OnDestroy() { }

    // The engine calls the steps through these, so overrides in every assembly are plain "protected override".
    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnable() => OnEnable();
    internal void InvokeDisable() => OnDisable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeDestroy() => OnDestroy();

    /// <summary>Starts a routine owned by this behaviour; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> routine) => Engine.RoutineRunner.Start(this, routine);

    /// <summary>
    /// Starts an untyped routine. It may yield what a typed one does (a <see cref="Wait"/> or null for one frame)
    /// and nested enumerators; anything else waits one frame with a warning, once per routine.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.RoutineRunner.Start(this, routine);

    /// <summary>Stops one routine of this behaviour.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        Started = false;
        StartQueued = false;
        EnabledCalled = false;
        // MemberwiseClone copies the reference; the copy needs a list of its own.
        Routines = new List<Routine>();
    }

    internal override void RunCreate()
    {
        base.RunCreate();
        Engine.RegisterBehaviour(this);
        Engine.Guard(this, nameof(OnCreate), static b => b.InvokeCreate());
        if (enabled && !IsDestroyed && SceneObject.ActiveInHierarchy) CallEnable();
    }

    internal override void RunActivated()
    {
        if (enabled) CallEnable();
    }

    internal override void RunDeactivated()
    {
        // Deactivating an object ends its routines, as a phone engine does.
        StopAllRoutines();
        if (enabled) CallDisable();
    }

    internal override void RunDestroy()
    {
        StopAllRoutines();
        if (Created && enabled && EnabledCalled) CallDisable();
        if (Created) Engine.Guard(this, nameof(OnDestroy), static b => b.InvokeDestroy());
    }

    private void CallEnable()
    {
        if (EnabledCalled) return;
        EnabledCalled = true;
        Engine.Guard(this, nameof(OnEnable), static b => b.InvokeEnable());
        if (!Started && !StartQueued)
        {
            StartQueued = true;
            Engine.QueueStart(this);
        }
    }

    private void CallDisable()
    {
        if (!EnabledCalled) return;
        EnabledCalled = false;
        Engine.Guard(this, nameof(OnDisable), static b => b.InvokeDisable());
    }
}
