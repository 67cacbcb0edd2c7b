using System.Numerics;
using Mobrel.Engine.Input;

namespace Mobrel.Module.Tests.WordSearch;

/// <summary>
/// Drives the selection components the way the pointer bindings do: a frame of touch input, then the press or
/// enter call on the cell under the finger. Positions do not matter here; the calls name the cells.
/// </summary>
internal sealed class DirectDrag(WordSearchRig rig)
{
    private static readonly Vector2 Somewhere = new(100, 100);

    /// <summary>A finger goes down on cell (i, j).</summary>
    public DirectDrag Press(int i, int j)
    {
        Frame(TouchPhase.Began);
        rig.SelectAt(i, j).click();
        return this;
    }

    /// <summary>A finger goes down off the grid.</summary>
    public DirectDrag PressOffGrid()
    {
        Frame(TouchPhase.Began);
        return this;
    }

    /// <summary>The finger moves into cell (i, j).</summary>
    public DirectDrag Enter(int i, int j)
    {
        Frame(TouchPhase.Moved);
        rig.SelectAt(i, j).OnMouseEnt();
        return this;
    }

    public DirectDrag Through(params (int I, int J)[] cells)
    {
        foreach (var (i, j) in cells) Enter(i, j);
        return this;
    }

    /// <summary>The finger lifts.</summary>
    public DirectDrag Release()
    {
        Frame(TouchPhase.Ended);
        return this;
    }

    public DirectDrag Frame(TouchPhase phase)
    {
        rig.Input.Touches(new Touch(0, Somewhere, Vector2.Zero, phase));
        rig.Engine.Step(1 / 60f);
        return this;
    }
}
