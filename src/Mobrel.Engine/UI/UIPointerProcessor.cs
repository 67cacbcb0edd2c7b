/*
 * Turns the frame's mouse or touch state into press, release, click, drag, hover and selection
 * calls on scene objects. A query or an outside call leads to Process, which gathers the inputs,
 * ends pointers that are no longer reported and then takes the rest one by one through hit test,
 * hover, press, drag and release. State between frames lives in one PointerEventData per pointer
 * id, kept until the finger lifts or the id disappears. Targets are found by walking from the hit
 * object up through its parents, and the handlers run synchronously inside the pass, so they may
 * change the scene while it is still going on.
 */
using System.Numerics;
using Mobrel.Engine.Core;

namespace Mobrel.Engine.UI;

/// <summary>Hit testing and pointer event dispatch for one event system, once per frame (rules on <see cref="EventSystem"/>).</summary>
internal sealed class UIPointerProcessor
{
    private readonly EventSystem owner;
    /// <summary>
    /// Keyed by finger id. The mouse uses id 0 and so shares its entry with finger 0, which lets a
    /// press carry over from one to the other.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = new();
    /// <summary>
    /// Touches lifted in the latest pass. They have already left the live table, but queries made
    /// later in the same frame still find them here.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> finishedThisFrame = new();
    /// <summary>
    /// Starts at -1 so that a frame count of 0 still counts as unprocessed.
    /// </summary>
    private long processedFrame = -1;
    /// <summary>
    /// Set while handlers may be running. A handler that asks about pointers then reads the state
    /// reached so far instead of starting a nested pass.
    /// </summary>
    private bool processing;

    public UIPointerProcessor(EventSystem owner) => this.owner = owner;

    public EventSystem Owner => owner;

    private GameEngine Engine => owner.Engine;

    /// <summary>
    /// The live table itself: reading it does not trigger processing, and touches lifted this frame
    /// are not in it.
    /// </summary>
    public IReadOnlyDictionary<int, PointerEventData> Pointers => pointers;

    /// <summary>
    /// Goes by the last hit test. A finger lifted this frame still counts as over the UI, because
    /// lifting clears its hover chain but leaves CurrentRaycast set. Unknown ids give false.
    /// </summary>
    public bool IsOverUI(int pointerId)
    {
        EnsureProcessed();
        if (pointers.TryGetValue(pointerId, out var p) || finishedThisFrame.TryGetValue(pointerId, out p))
            return SceneObject.Alive(p.CurrentRaycast);
        return false;
    }

    public bool IsAnyOverUI()
    {
        EnsureProcessed();
        foreach (var p in pointers.Values) if (SceneObject.Alive(p.CurrentRaycast)) return true;
        foreach (var p in finishedThisFrame.Values) if (SceneObject.Alive(p.CurrentRaycast)) return true;
        return false;
    }

    public PointerEventData? GetPointer(int pointerId)
    {
        EnsureProcessed();
        return pointers.GetValueOrDefault(pointerId) ?? finishedThisFrame.GetValueOrDefault(pointerId);
    }

    /// <summary>Processes this frame unless that was done already (another behaviour may ask before our update runs).</summary>
    public void EnsureProcessed()
    {
        // Outside the frame steps nothing is dispatched, and queries answer from the state the
        // last pass left.
        if (processing || !Engine.InFrameSteps || processedFrame == Engine.Time.FrameCount) return;
        // Only one event system turns input into events, or a tap would click twice.
        if (EventSystem.Current(Engine) != owner) return;
        Process();
    }

    public void Process()
    {
        if (processing) return;
        // Stamped before the work, so a pass that throws is not started again by EnsureProcessed
        // in the same frame.
        processedFrame = Engine.Time.FrameCount;
        processing = true;
        try { ProcessFrame(); }
        finally { processing = false; }
    }

    private readonly record struct PointerInput(int Id, Vector2 Position, bool Pressed, bool Released, bool Cancelled, bool IsTouch);

    // Reused every frame, so pointer handling allocates nothing in steady state.
    private readonly List<PointerInput> frameInputs = new();
    private readonly List<int> vanished = new();

    private void ProcessFrame()
    {
        finishedThisFrame.Clear();
        var input = Engine.Input;
        var inputs = frameInputs;
        inputs.Clear();
        // Touches replace the mouse completely: while there is at least one, no mouse input is
        // added.
        if (input.TouchCount > 0)
        {
            foreach (var t in input.Touches)
            {
                bool began = t.Phase == Input.TouchPhase.Began;
                // A cancelled touch counts as released too, so it passes through the normal
                // release path, only without a click.
                bool ended = t.Phase is Input.TouchPhase.Ended or Input.TouchPhase.Canceled;
                inputs.Add(new PointerInput(t.FingerId, t.Position, began, ended, t.Phase == Input.TouchPhase.Canceled, true));
            }
        }
        else
        {
            inputs.Add(new PointerInput(0, input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButtonUp(0), false, false));
        }

        // Pointers that vanished without a release (a touch list that skipped its end, the mouse giving way to touches
        // of other ids): release without click, then leave.
        vanished.Clear();
        // The ids are copied first because the loop below removes entries from the table.
        foreach (var id in pointers.Keys) vanished.Add(id);
        foreach (var id in vanished)
        {
            bool present = false;
            foreach (var i in inputs) if (i.Id == id) { present = true; break; }
            if (present) continue;
            var data = pointers[id];
            // Release comes before the hover is cleared, so the pressed object hears up before
            // exit. These pointers do not go into finishedThisFrame, so queries no longer find
            // them.
            Release(data, cancelled: true);
            UpdateHover(data, null);
            data.CurrentRaycast = null;
            pointers.Remove(id);
        }

        foreach (var i in inputs) ProcessPointer(i);
    }

    private void ProcessPointer(PointerInput i)
    {
        bool isNew = !pointers.TryGetValue(i.Id, out var data);
        if (data is null)
        {
            data = new PointerEventData { PointerId = i.Id, Position = i.Position, PressPosition = i.Position };
            pointers[i.Id] = data;
        }
        bool wasTouch = data.IsTouch;
        data.IsTouch = i.IsTouch;
        // Must be computed before Position is overwritten: from (100, 200) to (103, 198) gives (3,
        // -2). A new pointer has no earlier position and gets zero.
        data.Delta = isNew ? Vector2.Zero : i.Position - data.Position;
        data.Position = i.Position;
        var hit = UIRaycaster.RaycastTop(Engine, i.Position)?.SceneObject;
        data.CurrentRaycast = hit;

        bool pressed = i.Pressed;
        if (pressed && data.IsPressed)
        {
            // The mouse press the window reported a frame before its finger 0: the same press goes on.
            if (i.IsTouch && !wasTouch && i.Id == 0) pressed = false;
            // A press that never saw its release (a lost frame) ends before the new one starts.
            else Release(data, cancelled: true);
        }

        // Hover goes first, so an object hears enter before down. Press, drag and release follow
        // in that order, so a press and release reported in one frame still make a complete click.
        UpdateHover(data, hit);

        if (pressed) Press(data, hit);

        if (data.IsPressed) ProcessDrag(data);

        if (i.Released && data.IsPressed) Release(data, i.Cancelled);

        // The mouse keeps its entry after a release, since it goes on hovering.
        if (i.Released && i.IsTouch)
        {
            // A lifted finger is gone: it leaves everything it was over.
            UpdateHover(data, null);
            pointers.Remove(i.Id);
            finishedThisFrame[i.Id] = data;
        }
    }

    private void Press(PointerEventData data, SceneObject? hit)
    {
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.Delta = Vector2.Zero;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.PressRaycastObject = hit;

        // Selection changes before the down handlers run. A press on nothing selectable passes
        // null.
        owner.Select(FindSelectable(hit), data);

        var downTarget = ExecuteHierarchy<IPointerDownHandler>(hit, data, static (h, e) => h.OnPointerDown(e));
        // The nearest object with a down handler takes the press. Without one, the nearest click
        // handler does, so that it can still be clicked on release.
        data.PointerPress = downTarget ?? FindHandler<IPointerClickHandler>(hit);
        data.PointerDrag = FindDragTarget(hit);
    }

    private void ProcessDrag(PointerEventData data)
    {
        var target = data.PointerDrag;
        if (!SceneObject.Alive(target)) return;
        // Measured from the press position, not from the last frame, so slow movement adds up.
        // With a threshold of 10, a press at (100, 100) becomes a drag at (106, 108), exactly 10
        // away.
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= owner.DragThreshold)
        {
            data.Dragging = true;
            // A drag is not a tap: whatever took the press lets go and does not click.
            data.EligibleForClick = false;
            // When the drag target itself took the press, it keeps it and hears up only on
            // release.
            if (data.PointerPress is { } pressed && pressed != target)
            {
                Execute<IPointerUpHandler>(pressed, data, static (h, e) => h.OnPointerUp(e));
                data.PointerPress = null;
            }
            Execute<IBeginDragHandler>(target!, data, static (h, e) => h.OnBeginDrag(e));
            // The first drag call follows in the same frame, unless the begin handler destroyed
            // the target.
            if (SceneObject.Alive(target)) Execute<IDragHandler>(target!, data, static (h, e) => h.OnDrag(e));
            return;
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
            Execute<IDragHandler>(target!, data, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData data, bool cancelled)
    {
        var pressed = data.PointerPress;
        if (SceneObject.Alive(pressed))
        {
            Execute<IPointerUpHandler>(pressed!, data, static (h, e) => h.OnPointerUp(e));
            var clickUnder = FindHandler<IPointerClickHandler>(data.CurrentRaycast);
            // A click needs the nearest click handler under the pointer to be the object that took
            // the press. Sliding off before release gives up without click, and the up handler may
            // have destroyed the object, hence the second check.
            if (!cancelled && data.EligibleForClick && clickUnder == pressed && SceneObject.Alive(pressed))
                Execute<IPointerClickHandler>(pressed!, data, static (h, e) => h.OnPointerClick(e));
        }
        if (data.Dragging && SceneObject.Alive(data.PointerDrag))
            Execute<IEndDragHandler>(data.PointerDrag!, data, static (h, e) => h.OnEndDrag(e));
        // Reset after the handlers, which can still read Dragging and the targets during their
        // calls.
        data.IsPressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>Exits what the pointer left and enters what it came into, each object from the hit upwards.</summary>
    private void UpdateHover(PointerEventData data, SceneObject? hit)
    {
        if (hit == data.PointerEnter && ChainStillValid(data)) return;
        var newChain = new List<SceneObject>();
        for (var t = hit?.Transform; t is not null; t = t.Parent) newChain.Add(t.SceneObject);
        // The list is replaced before any handler runs, so handlers see the new chain. Moving from
        // A to B, both under P, turns [A, P] into [B, P]: A exits, B enters and P hears nothing.
        var old = data.HoveredList.ToArray();
        data.HoveredList.Clear();
        data.HoveredList.AddRange(newChain);
        data.PointerEnter = hit;
        foreach (var o in old)
        {
            if (newChain.Contains(o) || !SceneObject.Alive(o)) continue;
            Execute<IPointerExitHandler>(o, data, static (h, e) => h.OnPointerExit(e));
        }
        foreach (var o in newChain)
        {
            if (Array.IndexOf(old, o) >= 0) continue;
            Execute<IPointerEnterHandler>(o, data, static (h, e) => h.OnPointerEnter(e));
        }
    }

    // The chain of a hit object changes when it is re-parented; compare it again then.
    private static bool ChainStillValid(PointerEventData data)
    {
        int k = 0;
        for (var t = data.PointerEnter?.Transform; t is not null; t = t.Parent, k++)
        {
            if (k >= data.HoveredList.Count || data.HoveredList[k] != t.SceneObject) return false;
        }
        // A chain that became shorter passes the loop, and only this count comparison catches it.
        return k == data.HoveredList.Count;
    }

    private static SceneObject? FindSelectable(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            bool any = false;
            foreach (var c in o.Components)
            {
                if (c is not ISelectHandler || !Receives(c)) continue;
                // A switched-off control cannot be selected; pressing it leaves nothing selected.
                if (c is Button b && !b.IsInteractableInHierarchy) return null;
                // The loop goes on after a match, so a switched-off button later on the same
                // object can still veto the selection.
                any = true;
            }
            if (any) return o;
        }
        return null;
    }

    private static SceneObject? FindDragTarget(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                // The "or" joins the types inside the pattern, so Receives is required for all
                // three. One of the interfaces is enough to become the target.
                if (c is IBeginDragHandler or IDragHandler or IEndDragHandler && Receives(c)) return t.SceneObject;
            }
        }
        return null;
    }

    internal static SceneObject? FindHandler<T>(SceneObject? hit) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T && Receives(c)) return t.SceneObject;
            }
        }
        return null;
    }

    private SceneObject? ExecuteHierarchy<T>(SceneObject? hit, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(hit);
        if (target is not null) Execute(target, data, call);
        // Only the nearest object is called, and the event does not travel further up. It is
        // returned even if its handler threw.
        return target;
    }

    /// <summary>Calls every receiving component of type <typeparamref name="T"/> on the object; a handler that throws is logged.</summary>
    internal void Execute<T>(SceneObject target, PointerEventData data, Action<T, PointerEventData> call, bool includeInactive = false) where T : class
    {
        // Iterates over a copy, as handlers may add or remove components. The check below runs
        // just before each call, so a component switched off by an earlier handler is skipped.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler) continue;
            if (!(includeInactive ? Component.Alive(c) : Receives(c))) continue;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                Engine.Log.Error($"Exception in {c.GetType().Name}.On{typeof(T).Name[1..].Replace("Handler", "")} on '{target.Name}': {ex}");
            }
        }
    }

    // Switched-off behaviours and components of inactive objects hear nothing.
    private static bool Receives(Component c) =>
        !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && c is not Behaviour { IsActiveAndEnabled: false };
}
