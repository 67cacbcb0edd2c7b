namespace Mobrel.Engine.Rendering;

/// <summary>
/// One frame of a device camera background, drawn in this order before the camera's content: the fill colour, the
/// picture stretched over the viewport (top row first), then the renderers seen through the camera itself (a
/// simulated room, for instance). The content is always drawn over all of it, as over a real camera feed.
/// </summary>
public sealed class CameraBackground
{
    /// <summary>The colour drawn first, under the picture (black by default).</summary>
    public Color Fill { get; set; } = Color.Black;

    /// <summary>A camera image filling the viewport, or null.</summary>
    public Texture2D? Picture { get; set; }

    /// <summary>Renderers drawn with the camera's view and projection (they need not live in a scene).</summary>
    public IReadOnlyList<Renderer> Renderers { get; set; } = Array.Empty<Renderer>();
}
