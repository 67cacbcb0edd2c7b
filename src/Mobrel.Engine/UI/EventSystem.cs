using Mobrel.Engine.Core;

namespace Mobrel.Engine.UI;

/// <summary>
/// Turns touches and the mouse into pointer events for UI elements: enter, exit, down, up, click, begin drag, drag
/// and end drag, each with the press and current positions; keeps the selected control. One per scene: when several
/// are switched on, the first one enabled does the work.
/// The pointer logic lives in <see cref="UIPointerProcessor"/>; this behaviour runs it once per frame, in its update
/// or earlier when another behaviour asks about pointers first.
/// </summary>
/// <remarks>
/// <para>Pointers: every touch is a pointer with its finger id. With no touch down, the mouse is pointer 0 (on the
/// desktop the mouse is finger 0), so a finger and the mouse never both send events for one press. Hits: see
/// <see cref="UIRaycaster"/> (topmost element first; opacity groups that do not block let pointers through).</para>
/// <para>Per pointer and frame, in this order: enter/exit when the topmost element under it changed (sent to each
/// object from the hit up to the common parent with the previous hit, so a panel is not exited when the pointer
/// moves onto its button); on a press: the selection, down (the nearest handler on the hit or its parents), and the
/// press and drag targets; while pressed: begin drag once it moved <see cref="DragThreshold"/> pixels from the
/// press, then drag on every frame it moves; on release: up to the press target, click when the release is over the
/// object that took the press and no drag began, end drag. A drag that begins takes the press from another object
/// (that object gets its up, and no click follows). A lifted or cancelled finger then exits everything it was over;
/// a cancelled touch never clicks. A handler that throws is logged and the others still run.</para>
/// <para>Selection: a press selects the nearest object with an <see cref="ISelectHandler"/> (a button) under it,
/// unless that control is not interactable; a press on anything else, or on empty space, selects nothing.</para>
/// </remarks>
public sealed class EventSystem : Behaviour
{
    private SceneObject? selected;

    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The selected control (the last pressed selectable element; null after a press on anything else), or null.</summary>
    public SceneObject? CurrentSelected
    {
        get
        {
            Processor.EnsureProcessed();
            return SceneObject.Alive(selected) ? selected : null;
        }
        set => Select(value, null);
    }

    internal UIPointerProcessor Processor => processor ??= new UIPointerProcessor(this);

    private UIPointerProcessor? processor;

    /// <summary>Whether the pointer with this id is over a UI element that catches pointers (this frame, or the frame it was lifted).</summary>
    public bool IsPointerOverUI(int pointerId = 0) => Processor.IsOverUI(pointerId);

    /// <summary>Whether any pointer is over a UI element that catches pointers.</summary>
    public bool IsAnyPointerOverUI() => Processor.IsAnyOverUI();

    /// <summary>What the event system knows of a pointer this frame, or null when it is not down / not present.</summary>
    public PointerEventData? GetPointer(int pointerId = 0) => Processor.GetPointer(pointerId);

    /// <summary>The event system that handles pointers in this engine (the first enabled one), or null.</summary>
    public static EventSystem? Current(GameEngine engine)
    {
        var list = engine.TryGetService<Registry>()?.Systems;
        if (list is null) return null;
        foreach (var s in list) if (s.IsActiveAndEnabled) return s;
        return null;
    }

    /// <summary>Makes <paramref name="target"/> the selected control (null for none); the old one hears deselect first.</summary>
    public void SetSelected(SceneObject? target) => Select(target, null);

    internal void Select(SceneObject? target, PointerEventData? data)
    {
        if (target == selected) return;
        var old = selected;
        selected = target;
        if (SceneObject.Alive(old)) Processor.Execute<IDeselectHandler>(old!, data!, static (h, e) => h.OnDeselect(e), includeInactive: true);
        if (SceneObject.Alive(target)) Processor.Execute<ISelectHandler>(target!, data!, static (h, e) => h.OnSelect(e));
    }

    /// <summary>
    /// Registers this event system with the engine; the most recently enabled one handles the pointers.
    /// </summary>
    protected override void OnEnable()
    {
        var registry = Engine.TryGetService<Registry>();
        if (registry is null)
        {
            registry = new Registry();
            Engine.SetService(registry);
        }
        if (!registry.Systems.Contains(this)) registry.Systems.Add(this);
    }

    /// <summary>Unregisters this event system.</summary>
    protected override void OnDisable() => Engine.TryGetService<Registry>()?.Systems.Remove(this);

    /// <summary>Processes this frame's pointers when this is the engine's current event system.</summary>
    protected override void Update()
    {
        if (Current(Engine) != this) return;
        Processor.EnsureProcessed();
    }

    /// <summary>The enabled event systems of one engine, in the order they were switched on.</summary>
    internal sealed class Registry
    {
        public List<EventSystem> Systems { get; } = new();
    }
}
