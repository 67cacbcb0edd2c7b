using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.UI;

/// <summary>
/// A pressable control: runs its click actions when clicked while interactable; tints its target graphic with the
/// normal, hover, pressed or disabled colour.
/// </summary>
public sealed class Button : Core.Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public bool Interactable { get; set; } = true;

    public UIEvent OnClick { get; private set; } = new();

    /// <summary>The graphic that shows the state; by default the image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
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

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractableInHierarchy) return;
        OnClick.Invoke(ex => Engine.Log.Error($"A click action of button '{Name}' failed: {ex}"));
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (IsInteractableInHierarchy) held = true;
    }

    public void OnPointerUp(PointerEventData e) => held = false;

    public void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public void OnPointerExit(PointerEventData e) => IsHovered = false;

    public void OnSelect(PointerEventData? e) => IsSelected = true;

    public void OnDeselect(PointerEventData? e) => IsSelected = false;

    /// <summary>Presses the button from code (a keyboard shortcut, a test): runs the click actions when interactable.</summary>
    public void Press() => OnPointerClick(new PointerEventData());

    protected override void OnDisable()
    {
        // A hidden button forgets the pointer: shown again, it looks normal.
        held = false;
        IsHovered = false;
    }

    protected override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();
}
