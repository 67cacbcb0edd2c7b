/*
 * Holds the fixed crayon colours and brush radii of paint mode and looks either up by name.
 * PaintMode addresses both lists by index, while the two lookups walk them from the start and
 * compare names without regard to case.
 */
using Mobrel.Engine.Rendering;

namespace Mobrel.Platform.Paint;

/// <summary>The crayons of paint mode, by name (scripts name them too). White rubs colour out again.</summary>
public static class CrayonPalette
{
    /// <summary>
    /// Order counts: the swatches are laid out in it, and paint mode starts at index 5, blue. An
    /// entry added before that shifts the starting crayon.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Color Color)> Crayons = new[]
    {
        ("red", new Color(0.9f, 0.16f, 0.16f)),
        ("orange", new Color(0.98f, 0.55f, 0.12f)),
        ("yellow", new Color(1f, 0.86f, 0.15f)),
        ("green", new Color(0.25f, 0.72f, 0.25f)),
        ("teal", new Color(0.1f, 0.65f, 0.65f)),
        ("blue", new Color(0.18f, 0.42f, 0.9f)),
        ("purple", new Color(0.56f, 0.3f, 0.8f)),
        ("pink", new Color(0.98f, 0.5f, 0.72f)),
        ("brown", new Color(0.55f, 0.34f, 0.18f)),
        ("black", new Color(0.12f, 0.12f, 0.14f)),
        ("white", new Color(1f, 1f, 1f)),
    };

    /// <summary>Brush radii as a share of the page width.</summary>
    public static readonly IReadOnlyList<(string Name, float Radius)> Sizes = new[]
    {
        ("small", 0.006f),
        ("medium", 0.014f),
        ("large", 0.03f),
    };

    /// <summary>
    /// An unknown name gives false and the default colour, so check the result before using it.
    /// </summary>
    public static bool TryGetCrayon(string name, out Color color)
    {
        foreach (var (n, c) in Crayons)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        color = default;
        return false;
    }

    public static bool TryGetSize(string name, out float radius)
    {
        foreach (var (n, r) in Sizes)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                radius = r;
                return true;
            }
        }
        radius = 0;
        return false;
    }
}
