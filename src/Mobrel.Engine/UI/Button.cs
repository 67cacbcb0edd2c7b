using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.UI;

/// <summary>
/// A pressable control: runs its click actions when clicked while interactable; tints its target graphic with the
/// normal, hover, pressed or disabled colour.
/// </summary>
public sealed class Button : Core.Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable { get; set; } = true;

    public UIEvent OnClick { get; private set; } = new();

    /// <summary>The graphic that shows the state; by default the image on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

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
        if (IsInteractableInHierarchy) IsPressed = true;
    }

    public void OnPointerUp(PointerEventData e) => IsPressed = false;

    public void OnPointerEnter(PointerEventData e) => IsHovered = true;

    public void OnPointerExit(PointerEventData e)
    {
        IsHovered = false;
        IsPressed = false;
    }

    protected override void OnCreate() => TargetGraphic ??= GetComponent<Graphic>();
}
