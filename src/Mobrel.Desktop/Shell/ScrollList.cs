using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Shell;

/// <summary>
/// Scrolls the catalogue's tiles up and down: a drag anywhere on the list (a drag that starts on a tile does not
/// open it) or the mouse wheel.
/// </summary>
public sealed class ScrollList : Behaviour, IDragHandler, IScrollArea
{
    /// <summary>Canvas units one notch of the wheel scrolls.</summary>
    public const float WheelStep = 140f;

    public RectTransform? content;
    public float contentHeight;

    /// <summary>How far the list is scrolled down, in canvas units (0 at the top).</summary>
    public float Offset { get; private set; }

    public void OnDrag(PointerEventData e)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        ScrollBy(e.Delta.Y / scale);
    }

    protected override void Update()
    {
        if (Engine.Input.ScrollDelta != 0f) ScrollBy(-Engine.Input.ScrollDelta * WheelStep);
    }

    /// <summary>Moves the list; positive moves it up, showing what lies further down.</summary>
    public void ScrollBy(float units)
    {
        var view = (RectTransform)Transform;
        float max = Math.Max(0f, contentHeight - view.Size.Y);
        Offset = Math.Clamp(Offset + units, 0f, max);
        if (content is not null) content.AnchoredPosition = new Vector2(0, Offset);
    }
}
