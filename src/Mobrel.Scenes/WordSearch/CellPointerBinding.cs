using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// Binds a letter's pointer events to its selection component: a press calls <see cref="Select.click"/>, and the
/// pointer entering the letter while it is pressed calls <see cref="Select.OnMouseEnt"/>.
/// </summary>
/// <remarks>
/// Enters of a pointer that is not pressed are not passed on. A finger arriving on a letter enters it in the same
/// frame, just before the press; passed on, that enter would be taken as the drag's first step from the cell of the
/// previous drag and fix a wrong direction. A hovering mouse is ignored by the selection anyway.
/// </remarks>
public sealed class CellPointerBinding : Behaviour, IPointerDownHandler, IPointerEnterHandler
{
    public Select? select;

    public void OnPointerDown(PointerEventData e) => select?.click();

    public void OnPointerEnter(PointerEventData e)
    {
        if (e.IsPressed) select?.OnMouseEnt();
    }

    protected override void OnCreate() => select ??= GetComponent<Select>();
}
