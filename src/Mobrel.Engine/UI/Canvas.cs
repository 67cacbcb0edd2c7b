using System.Numerics;

namespace Mobrel.Engine.UI;

/// <summary>
/// Root of a UI tree drawn over the cameras. Its size in canvas units follows the screen scaled from the reference
/// resolution (1080 × 1920 by default), so layouts made for a phone fit any window.
/// </summary>
public sealed class Canvas : Core.Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Canvases with higher orders draw later (on top) and are hit first.</summary>
    public int SortingOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height, in between blends (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float w = Engine.Screen.Width, h = Engine.Screen.Height;
            if (w <= 0 || h <= 0) return 1f;
            float lw = MathF.Log2(w / ReferenceResolution.X);
            float lh = MathF.Log2(h / ReferenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
    }

    /// <summary>Canvas size in canvas units.</summary>
    public Vector2 Size => new(Engine.Screen.Width / ScaleFactor, Engine.Screen.Height / ScaleFactor);

    /// <summary>Canvas units to screen pixels (bottom-left origin).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;
}
