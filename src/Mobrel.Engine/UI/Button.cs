using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.UI;

/// <summary>
/// A pressable control: runs its click actions when clicked while interactable; tints its target graphic with the
/// normal, hover, pressed or disabled colour.
/// </summary>
public sealed class Button : Core.Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Whether presses do anything; a button that is not interactable shows <see cref="DisabledColor"/>.
    /// </summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The actions a click runs, in order; a failing action is logged and the rest still run.</summary>
    public UIEvent OnClick { get; private set; } = new();

    /// <summary>The graphic that shows the state; by default the image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint when idle.</summary>
    public Color NormalColor { get; set; } = Color.White;
    /// <summary>Tint while a pointer is over the button.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    /// <summary>Tint while held down by a pointer over it.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    /// <summary>Tint when not interactable (half transparent by default).</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool held;

    /// <summary>A pointer is over the button.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>Held down by a pointer that is still over it (sliding off shows the normal look until it comes back).</summary>
    public bool IsPressed => held && IsHovered;

    /// <summary>The event system's selected control is this button.</summary>
    public bool IsSelected { get; private set; }

    /// <summary>Interactable here and not switched off by an enclosing opacity group.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g is not null && !g.Interactable) return false;
            }
            return true;
        }
    }

    /// <summary>The tint for the current state, applied by the drawing layer over the target graphic's colour.</summary>
    public Color CurrentTint => !IsInteractableInHierarchy ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    /// <summary>Runs the click actions when the button is interactable in the hierarchy.</summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractableInHierarchy) return;
        OnClick.Invoke(ex => Engine.Log.Error($"A click action of button '{Name}' failed: {ex}"));
    }

    /// <summary>Starts the pressed look when interactable.</summary>
    public void OnPointerDown(PointerEventData e)
    {
        if (IsInteractableInHierarchy) held = true;
    }

    /// <summary>Ends the pressed look.</summary>
    public void OnPointerUp(PointerEventData e) => held = false;

    /// <summary>Starts the hover look.</summary>
    public void OnPointerEnter(PointerEventData e) => IsHovered = true;

    /// <summary>Ends the hover look.</summary>
    public void OnPointerExit(PointerEventData e) => IsHovered = false;

    /// <summary>Marks the button as the selected control.</summary>
    public void OnSelect(PointerEventData? e) => IsSelected = true;

    /// <summary>Marks the button as no longer selected.</summary>
    public void OnDeselect(PointerEventData? e) => IsSelected = false;

    /// <summary>Presses the button from code (a keyboard shortcut, a test): runs the click actions when interactable.</summary>
    public void Press() => OnPointerClick(new PointerEventData());

    /// <summary>Forgets the pointer, so a button shown again looks normal.</summary>
    protected override void OnDisable()
    {
        // A hidden button forgets the pointer: shown again, it looks normal.
        held = false;
        IsHovered = false;
    }

    /// <summary>Uses the graphic on the same object as the target when none was set.</summary>
    protected override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();
}
