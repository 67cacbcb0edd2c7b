using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.UI;

/// <summary>
/// The UI's fonts: DejaVu Sans (regular and bold) rasterised at a few pixel sizes on demand, each drawn at most 1.5
/// times smaller than it was made (never larger, up to 96 pixels) so text stays crisp. Without DejaVu Sans the built-in font is used and one
/// warning says so.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = { 12, 16, 24, 32, 48, 64, 96 };

    private readonly Dictionary<(bool Bold, int Size), FontFace> faces = new();
    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly Action<string> warn;
    private FontFace? builtIn;
    private bool warned;

    public FontLibrary(Action<string> warn)
    {
        this.warn = warn;
        regularPath = FontLocator.Regular();
        boldPath = FontLocator.Bold();
    }

    /// <summary>
    /// Code points every face carries: Latin-1, Latin Extended-A, the bullet and typographic marks, the Arabic block
    /// and Arabic Presentation Forms-B (the joined letter forms the text shaper draws Arabic with).
    /// </summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    public bool HasSystemFont => regularPath is not null;

    /// <summary>True when the bold face is drawn from the regular one (no bold file).</summary>
    public bool FakesBold => boldPath is null;

    /// <summary>Pixel size of the faces whose advances lay text out, so measuring and drawing agree at every size.</summary>
    public const int MetricsSize = 64;

    /// <summary>The face whose advances measure text (scaled linearly to any size).</summary>
    public FontFace Metrics(bool bold) => Face(bold, MetricsSize);

    /// <summary>The face to draw text of <paramref name="pixelSize"/> pixels with.</summary>
    public FontFace Face(bool bold, float pixelSize)
    {
        var path = bold && boldPath is not null ? boldPath : regularPath;
        if (path is null) return BuiltIn();
        int size = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= pixelSize)
            {
                size = s;
                break;
            }
        }
        var key = (bold && boldPath is not null, size);
        if (faces.TryGetValue(key, out var face)) return face;
        // Some Arabic glyphs reach above the line box; the loader says so for each one, which is only noise here.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var font = RL.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            if (!warned) warn($"The font '{path}' could not be loaded; text uses the built-in font, which lacks accented letters.");
            warned = true;
            return BuiltIn();
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        face = new FontFace(font, owned: true);
        faces[key] = face;
        return face;
    }

    private int warmed;

    /// <summary>Whether every face has been made (or there is no font file to make them from).</summary>
    public bool Warmed => warmed >= Sizes.Length * 2;

    /// <summary>
    /// Makes the next face not made yet (regular and bold at each size, smallest first) and returns true; false once
    /// all are made. A face takes the loader a few milliseconds or more (every glyph of the Latin and Arabic sets is
    /// rasterised), and the window calls this one face a frame under the start-up splash, so that text first shown
    /// at a new size (a ring drawn smaller, a title on a large screen) does not pay for it in a frame someone sees.
    /// </summary>
    public bool WarmNext()
    {
        while (!Warmed)
        {
            int i = warmed++;
            bool bold = (i & 1) != 0;
            int size = Sizes[i / 2];
            if (regularPath is null)
            {
                warmed = Sizes.Length * 2;
                return false;
            }
            if (bold && boldPath is null) continue;
            if (faces.ContainsKey((bold, size))) continue;
            Face(bold, size);
            return true;
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var face in faces.Values)
        {
            if (face.Owned) RL.UnloadFont(face.Native);
        }
        faces.Clear();
    }

    private FontFace BuiltIn()
    {
        if (builtIn is not null) return builtIn;
        if (regularPath is null && !warned)
        {
            warn("DejaVu Sans was not found (fontconfig and the usual font folders); text uses the built-in font, which lacks accented letters.");
            warned = true;
        }
        builtIn = new FontFace(RL.GetFontDefault(), owned: false);
        return builtIn;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        for (int c = 0x600; c <= 0x6FF; c++) list.Add(c);
        for (int c = 0xFE70; c <= 0xFEFF; c++) list.Add(c);
        return list.ToArray();
    }
}
