using System.Numerics;
using Mobrel.Engine.Content;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Rendering;
using Mobrel.Platform.Drawing;

namespace Mobrel.Platform.World;

/// <summary>Page pictures: the generated page images when the content folder has them, else a page drawn here.</summary>
public static class PageArt
{
    /// <summary>
    /// The page image <c>pages/&lt;name&gt;.png</c> of the content folder, or a drawn test page when it is missing or
    /// unreadable (said once in the log). The second value tells whether the content's image was used.
    /// </summary>
    public static (Texture2D Texture, bool FromContent) Load(string name, string? contentFolder, Log log)
    {
        if (contentFolder is not null && IsPlainName(name))
        {
            var path = ContentLayout.Local(contentFolder, ContentLayout.PageImage(name));
            if (File.Exists(path))
            {
                byte[]? bytes = null;
                try { bytes = File.ReadAllBytes(path); }
                catch (IOException ex) { log.Warning($"Page image '{path}' could not be read: {ex.Message}"); }
                catch (UnauthorizedAccessException ex) { log.Warning($"Page image '{path}' could not be read: {ex.Message}"); }
                if (bytes is not null)
                {
                    var tex = ImageCodec.DecodeToTexture(bytes, out var error);
                    if (tex is not null)
                    {
                        tex.Name = name;
                        return (tex, true);
                    }
                    log.Warning($"Page image '{path}' is not a usable picture ({error}); a drawn test page lies on the table instead.");
                }
            }
            else
            {
                log.Info($"No page image for '{name}' in '{contentFolder}'; a drawn test page lies on the table instead.");
            }
        }
        return (DrawTestPage(name), false);
    }

    /// <summary>Looks for the generated content folder beside the program and in the folders above it.</summary>
    public static string? FindContentFolder(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        while (dir is not null)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, ContentLayout.PagesFolder))) return candidate;
            dir = dir.Parent;
        }
        return null;
    }

    // Page names come from settings and scripts; they must not climb out of the pages folder.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name != "." && name != ".." && !name.Contains('/') && !name.Contains('\\');

    /// <summary>A line-art page (A4 proportions) with a border, corner marks and a picture chosen by the name.</summary>
    public static Texture2D DrawTestPage(string name)
    {
        const int w = 620, h = 877;
        var tex = new Texture2D(w, h, TextureFormat.Rgba32) { Name = name };
        var canvas = new PixelCanvas(tex);
        canvas.Clear(Color.White);
        var ink = new Color(0.08f, 0.08f, 0.1f);
        canvas.Rect(28, 28, w - 28, h - 28, 5, ink);
        canvas.Rect(40, 40, w - 40, h - 40, 2, ink);
        foreach (var (x, y) in new[] { (60, 60), (w - 60, 60), (60, h - 60), (w - 60, h - 60) })
        {
            canvas.FillRect(x - 14, y - 14, x + 14, y + 14, ink);
            canvas.FillRect(x - 7, y - 7, x + 7, y + 7, Color.White);
        }
        int kind = StableHash(name) % 3;
        if (name.Contains("fish", StringComparison.OrdinalIgnoreCase)) kind = 0;
        else if (name.Contains("house", StringComparison.OrdinalIgnoreCase)) kind = 1;
        switch (kind)
        {
            case 0:
                canvas.Ellipse(new Vector2(290, 430), 170, 105, 6, ink);
                canvas.Line(new(455, 430), new(560, 340), 6, ink);
                canvas.Line(new(455, 430), new(560, 520), 6, ink);
                canvas.Line(new(560, 340), new(560, 520), 6, ink);
                canvas.Ellipse(new Vector2(190, 405), 16, 16, 5, ink);
                canvas.Line(new(300, 330), new(330, 530), 4, ink);
                for (int i = 0; i < 4; i++) canvas.Ellipse(new Vector2(150 + i * 110, 700 - i * 25), 24, 24, 4, ink);
                break;
            case 1:
                canvas.Rect(150, 380, 470, 700, 6, ink);
                canvas.Line(new(120, 390), new(310, 200), 6, ink);
                canvas.Line(new(310, 200), new(500, 390), 6, ink);
                canvas.Rect(270, 560, 350, 700, 5, ink);
                canvas.Rect(185, 430, 255, 500, 5, ink);
                canvas.Rect(365, 430, 435, 500, 5, ink);
                canvas.Ellipse(new Vector2(520, 140), 50, 50, 5, ink);
                break;
            default:
                var c = new Vector2(310, 440);
                for (int i = 0; i < 5; i++)
                {
                    float a0 = -MathF.PI / 2 + i * 4 * MathF.PI / 5, a1 = a0 + 4 * MathF.PI / 5;
                    canvas.Line(c + 200 * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), c + 200 * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), 6, ink);
                }
                break;
        }
        // Ground line and a little grass, so every page has something to colour near the bottom.
        canvas.Line(new(70, 770), new(550, 770), 4, ink);
        for (int x = 90; x < 540; x += 38) canvas.Line(new(x, 770), new(x + 12, 745), 3, ink);
        tex.Apply();
        return tex;
    }

    private static int StableHash(string s)
    {
        unchecked
        {
            int hsh = 17;
            foreach (char ch in s) hsh = hsh * 31 + ch;
            return hsh & 0x7fffffff;
        }
    }
}
