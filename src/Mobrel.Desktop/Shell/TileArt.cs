using System.Numerics;
using Mobrel.Desktop.HostStandIn;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;

namespace Mobrel.Desktop.Shell;

/// <summary>
/// Pictures for the catalogue's tiles: the generated sample pictures when the content folder has them, otherwise
/// small paintings made here (a frog for the quiz, a letter grid's colours for the word search).
/// </summary>
public static class TileArt
{
    private const int MaxSide = 512;

    /// <summary>The item's picture, or null when it has none (the tile then shows its painting or its colour).</summary>
    public static Sprite? For(CatalogueItem item, Action<string> warn)
    {
        if (item.PicturePath is { } path)
        {
            try
            {
                var bytes = File.ReadAllBytes(path);
                var texture = ImageCodec.DecodeToTexture(bytes, out var error);
                if (texture is null)
                {
                    warn($"The picture of {item.Id} ({path}) could not be read: {error}");
                }
                else
                {
                    texture = Shrink(texture);
                    texture.Name = item.Id;
                    return new Sprite(texture, item.Id);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warn($"The picture of {item.Id} ({path}) could not be read: {e.Message}");
            }
        }
        return item.Kind switch
        {
            CatalogueKind.Quiz => Frog(),
            CatalogueKind.WordSearch => LetterGrid(),
            _ => null,
        };
    }

    /// <summary>
    /// Every item's picture, decoded side by side on the thread pool: reading and shrinking the sample pictures is
    /// most of the time the catalogue takes to build, and none of it needs the engine. What could not be read is
    /// kept with the item and reported when the tile is built, in the catalogue's order.
    /// </summary>
    public static PreparedTileArt Prepare(IReadOnlyList<CatalogueItem> items)
    {
        var sprites = new Sprite?[items.Count];
        var warnings = new List<string>?[items.Count];
        Parallel.For(0, items.Count, i =>
        {
            List<string>? said = null;
            sprites[i] = For(items[i], w => (said ??= new List<string>()).Add(w));
            warnings[i] = said;
        });
        var prepared = new Dictionary<CatalogueItem, (Sprite?, List<string>?)>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < items.Count; i++) prepared[items[i]] = (sprites[i], warnings[i]);
        return new PreparedTileArt(prepared);
    }

    /// <summary>Halves big pictures (the colouring pages are printed size) until they fit a tile's needs.</summary>
    private static Texture2D Shrink(Texture2D t)
    {
        while (t.Width > MaxSide * 2 || t.Height > MaxSide * 2)
        {
            int w = Math.Max(1, t.Width / 2), h = Math.Max(1, t.Height / 2);
            var small = new Texture2D(w, h);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    var a = t.GetPixel(2 * x, 2 * y);
                    var b = t.GetPixel(Math.Min(2 * x + 1, t.Width - 1), 2 * y);
                    var c = t.GetPixel(2 * x, Math.Min(2 * y + 1, t.Height - 1));
                    var d = t.GetPixel(Math.Min(2 * x + 1, t.Width - 1), Math.Min(2 * y + 1, t.Height - 1));
                    small.SetPixel(x, y, new Color((a.R + b.R + c.R + d.R) / 4, (a.G + b.G + c.G + d.G) / 4, (a.B + b.B + c.B + d.B) / 4, (a.A + b.A + c.A + d.A) / 4));
                }
            }
            t = small;
        }
        t.Apply();
        return t;
    }

    /// <summary>A smiling frog on a lily pad.</summary>
    public static Sprite Frog()
    {
        const int s = 256;
        var tex = new Texture2D(s, s) { Name = "FrogTile" };
        var pad = Color.FromHex("#52B788");
        var body = Color.FromHex("#80ED99");
        var white = Color.White;
        var ink = Color.FromHex("#1B4332");
        var cheek = Color.FromHex("#FF8FA3");
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var c = Color.Clear;
                c = Over(c, pad, Ellipse(p, new(128, 200), 118, 44));
                c = Over(c, body, Ellipse(p, new(128, 150), 92, 70));
                c = Over(c, body, Disc(p, new(86, 92), 34));
                c = Over(c, body, Disc(p, new(170, 92), 34));
                c = Over(c, white, Disc(p, new(86, 88), 24));
                c = Over(c, white, Disc(p, new(170, 88), 24));
                c = Over(c, ink, Disc(p, new(92, 92), 11));
                c = Over(c, ink, Disc(p, new(164, 92), 11));
                c = Over(c, cheek, 0.8f * Disc(p, new(76, 156), 12));
                c = Over(c, cheek, 0.8f * Disc(p, new(180, 156), 12));
                float smile = Vector2.Distance(p, new Vector2(128, 120));
                if (p.Y > 150) c = Over(c, ink, Math.Clamp(4f - MathF.Abs(smile - 44), 0, 1));
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return new Sprite(tex, "FrogTile");
    }

    /// <summary>A grid of bright squares with a found word's row highlighted; the letters are drawn on top as text.</summary>
    public static Sprite LetterGrid()
    {
        const int s = 256, n = 4, cell = s / n;
        var tex = new Texture2D(s, s) { Name = "WordSearchTile" };
        var colours = new[] { Color.FromHex("#FFD6A5"), Color.FromHex("#CAFFBF"), Color.FromHex("#9BF6FF"), Color.FromHex("#BDB2FF") };
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                int cx = x / cell, cy = y / cell;
                bool edge = x % cell < 4 || y % cell < 4;
                var c = cy == 1 ? Color.FromHex("#FFB703") : colours[(cx + cy) % colours.Length];
                tex.SetPixel(x, y, edge ? Color.White : c);
            }
        }
        tex.Apply();
        return new Sprite(tex, "WordSearchTile");
    }

    /// <summary>A thick chevron pointing left, for the back control (the text face has no arrow sign).</summary>
    public static Sprite BackArrow(Color colour, bool pointingRight = false)
    {
        const int s = 64;
        var tex = new Texture2D(s, s) { Name = "BackArrow" };
        var tip = new Vector2(pointingRight ? 46 : 18, 32);
        var top = new Vector2(pointingRight ? 22 : 42, 10);
        var bottom = new Vector2(pointingRight ? 22 : 42, 54);
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = Math.Min(Segment(p, tip, top), Segment(p, tip, bottom));
                tex.SetPixel(x, y, colour.WithAlpha(Math.Clamp(6.5f - d, 0, 1)));
            }
        }
        tex.Apply();
        return new Sprite(tex, "BackArrow");
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Disc(Vector2 p, Vector2 c, float r) => Math.Clamp(r - Vector2.Distance(p, c) + 0.5f, 0, 1);

    private static float Ellipse(Vector2 p, Vector2 c, float rx, float ry)
    {
        var d = (p - c) / new Vector2(rx, ry);
        return Math.Clamp((1f - d.Length()) * Math.Min(rx, ry) + 0.5f, 0, 1);
    }

    private static Color Over(Color under, Color over, float alpha)
    {
        if (alpha <= 0) return under;
        float a = alpha + under.A * (1 - alpha);
        return new Color(
            (over.R * alpha + under.R * under.A * (1 - alpha)) / a,
            (over.G * alpha + under.G * under.A * (1 - alpha)) / a,
            (over.B * alpha + under.B * under.A * (1 - alpha)) / a,
            a);
    }
}

/// <summary>The catalogue's pictures made ahead of building its tiles (<see cref="TileArt.Prepare"/>).</summary>
public sealed class PreparedTileArt
{
    private readonly Dictionary<CatalogueItem, (Sprite? Sprite, List<string>? Warnings)> art;

    internal PreparedTileArt(Dictionary<CatalogueItem, (Sprite?, List<string>?)> art) => this.art = art;

    /// <summary>The item's picture as <see cref="TileArt.For"/> makes it, its warnings said now; an item not prepared is made here.</summary>
    public Sprite? For(CatalogueItem item, Action<string> warn)
    {
        if (!art.TryGetValue(item, out var made)) return TileArt.For(item, warn);
        if (made.Warnings is { } warnings)
        {
            foreach (var w in warnings) warn(w);
        }
        return made.Sprite;
    }
}
