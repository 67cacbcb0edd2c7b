using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.Puzzle;

/// <summary>
/// Keeps the puzzle board clear of the texts around it on every screen shape. In a window wider than tall it moves
/// the board into the left half of the view and sizes it to the view's height, so the title, the guide, the tips
/// and the button have the right half to themselves. On a portrait screen wider than a 9 : 16 phone (a tablet) the
/// board's width-based scale would reach under the title and the tips: it is held to <see cref="portraitMaxHalf"/>
/// of the view's height. Acts once, when the board starts (after its screen scaling), like the board's other
/// screen fitting.
/// </summary>
public sealed class BoardFit : Behaviour
{
    /// <summary>Half the board's side as a share of the view's height, in a wide window.</summary>
    public float scaleFactor = 0.36f;

    /// <summary>The largest half side as a share of the view's height on a portrait screen.</summary>
    public float portraitMaxHalf = 0.225f;

    /// <summary>The board's centre height as a share of the view's half-height (below the middle: the back control is above).</summary>
    public float centreHeight = -0.06f;

    protected override void Start()
    {
        var camera = Engine.FindMainCamera<Camera>();
        if (camera is null || !camera.Orthographic) return;
        float h = 2f * camera.OrthographicSize;
        if (Engine.Screen.Width <= Engine.Screen.Height)
        {
            float most = portraitMaxHalf * h;
            if (Transform.LocalScale.X > most) Transform.LocalScale = new Vector3(most, most, most);
            return;
        }
        float w = h * Engine.Screen.Width / Engine.Screen.Height;
        float k = scaleFactor * h;
        Transform.LocalScale = new Vector3(k, k, k);
        var p = Transform.LocalPosition;
        // The board's centre goes to the middle of the left half.
        Transform.LocalPosition = new Vector3(-w / 4f, centreHeight * h / 2f, p.Z);
    }
}
