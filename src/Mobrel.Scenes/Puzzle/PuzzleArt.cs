using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.Puzzle;

/// <summary>Colours and the drawn background of the puzzle scene: bright, friendly, high contrast for small readers.</summary>
internal static class PuzzleArt
{
    public const string BACKGROUND_SPRITE = "Backgrounds/SlidingPuzzle";

    public static readonly Color Ink = Color.FromHex("#2B2D42");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color BoardEdge = Color.FromHex("#6A4BC4");
    public static readonly Color BoardInside = Color.FromHex("#FFF6DD");
    public static readonly Color ButtonFace = Color.FromHex("#FF6F3C");
    public static readonly Color ButtonText = Color.FromHex("#FFFFFF");
    public static readonly Color SkyTop = Color.FromHex("#7FD1FF");
    public static readonly Color SkyBottom = Color.FromHex("#C9F2B0");

    private static readonly Color[] Confetti =
    {
        Color.FromHex("#FFD23F"), Color.FromHex("#FF8FB1"), Color.FromHex("#FFFFFF"), Color.FromHex("#9BE15D"), Color.FromHex("#B69CFF"),
    };

    /// <summary>The background sprite, drawn once per engine and kept as a built-in resource.</summary>
    public static Sprite Background(GameEngine engine)
    {
        var sprite = engine.Resources.Load<Sprite>(BACKGROUND_SPRITE);
        if (sprite is not null) return sprite;
        sprite = new Sprite(DrawBackground(270, 480), "Puzzle background", pixelsPerUnit: 48f);
        engine.Resources.Register(BACKGROUND_SPRITE, sprite);
        return sprite;
    }

    // A soft sky-to-meadow gradient sprinkled with round confetti, a fixed pattern so every run looks the same.
    private static Texture2D DrawBackground(int w, int h)
    {
        var texture = new Texture2D(w, h) { Name = "Puzzle background" };
        var dots = new List<(float X, float Y, float R, Color C)>();
        var random = new Random(20240611);
        for (int i = 0; i < 46; i++)
        {
            dots.Add((random.NextSingle() * w, random.NextSingle() * h, 3f + random.NextSingle() * 7f, Confetti[i % Confetti.Length]));
        }
        for (int y = 0; y < h; y++)
        {
            var row = Color.Lerp(SkyTop, SkyBottom, y / (float)(h - 1));
            for (int x = 0; x < w; x++) texture.SetPixel(x, y, row);
        }
        foreach (var d in dots)
        {
            int x0 = Math.Max(0, (int)(d.X - d.R - 1)), x1 = Math.Min(w - 1, (int)(d.X + d.R + 1));
            int y0 = Math.Max(0, (int)(d.Y - d.R - 1)), y1 = Math.Min(h - 1, (int)(d.Y + d.R + 1));
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    float dx = x - d.X, dy = y - d.Y;
                    // Anti-aliased edge, and the confetti only half opaque so it stays in the background.
                    float cover = Math.Clamp(d.R - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f) * 0.55f;
                    if (cover > 0) texture.SetPixel(x, y, Color.Lerp(texture.GetPixel(x, y), d.C, cover));
                }
            }
        }
        texture.Apply();
        return texture;
    }
}
