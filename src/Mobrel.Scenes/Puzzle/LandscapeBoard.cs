using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.Puzzle;

/// <summary>
/// In a window wider than tall, moves the puzzle board into the left half of the view and sizes it to the view's
/// height, so the title, the guide, the tips and the button have the right half to themselves. Acts once, when the
/// board starts (after its screen scaling), like the board's other screen fitting.
/// </summary>
public sealed class LandscapeBoard : Behaviour
{
    /// <summary>Half the board's side as a share of the view's height.</summary>
    public float scaleFactor = 0.36f;

    /// <summary>The board's centre height as a share of the view's half-height (below the middle: the back control is above).</summary>
    public float centreHeight = -0.06f;

    protected override void Start()
    {
        if (Engine.Screen.Width <= Engine.Screen.Height) return;
        var camera = Engine.FindMainCamera<Camera>();
        if (camera is null || !camera.Orthographic) return;
        float h = 2f * camera.OrthographicSize;
        float w = h * Engine.Screen.Width / Engine.Screen.Height;
        float k = scaleFactor * h;
        Transform.LocalScale = new Vector3(k, k, k);
        var p = Transform.LocalPosition;
        // The board's centre goes to the middle of the left half.
        Transform.LocalPosition = new Vector3(-w / 4f, centreHeight * h / 2f, p.Z);
    }
}
