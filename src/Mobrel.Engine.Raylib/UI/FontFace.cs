using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mobrel.Engine.Raylib.UI;

/// <summary>One loaded font atlas at one pixel size, with a fast code point lookup and its advances.</summary>
internal sealed unsafe class FontFace
{
    private readonly Dictionary<int, int> indexOf = new();
    private readonly float[] advances;
    private readonly int fallback;

    public FontFace(Font native, bool owned)
    {
        Native = native;
        Owned = owned;
        advances = new float[native.GlyphCount];
        for (int i = 0; i < native.GlyphCount; i++)
        {
            var g = native.Glyphs[i];
            indexOf.TryAdd(g.Value, i);
            // The built-in font leaves every advance at zero and means the glyph's width; a vowel mark over a
            // letter really takes no room.
            advances[i] = g.AdvanceX != 0 || IsMark(g.Value) ? g.AdvanceX : native.Recs[i].Width;
        }
        fallback = indexOf.TryGetValue('?', out int q) ? q : 0;
    }

    public Font Native { get; }

    /// <summary>False for the built-in font, which the window library frees itself.</summary>
    public bool Owned { get; }

    public int BaseSize => Native.BaseSize;

    public bool Has(int codepoint) => indexOf.ContainsKey(codepoint);

    /// <summary>Horizontal advance of a code point at a pixel size.</summary>
    public float Advance(int codepoint, float pixelSize) =>
        // A no-break space (French puts one before "!" and "?") is as wide as a space; the loaded glyph can come with none.
        advances.Length == 0 || IsFormatCharacter(codepoint) ? 0 : advances[Index(codepoint == 0xA0 ? ' ' : codepoint)] * pixelSize / Native.BaseSize;

    /// <summary>Draws one glyph with its line box's top-left corner at <paramref name="position"/> (y down).</summary>
    public void DrawGlyph(int codepoint, Vector2 position, float pixelSize, Raylib_cs.Color tint)
    {
        if (advances.Length == 0 || codepoint is ' ' or '\t' or 0xA0 || IsFormatCharacter(codepoint)) return;
        int i = Index(codepoint);
        float s = pixelSize / Native.BaseSize;
        var g = Native.Glyphs[i];
        var rec = Native.Recs[i];
        float pad = Native.GlyphPadding;
        var dst = new Rectangle(position.X + (g.OffsetX - pad) * s, position.Y + (g.OffsetY - pad) * s,
            (rec.Width + 2 * pad) * s, (rec.Height + 2 * pad) * s);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        RL.DrawTexturePro(Native.Texture, src, dst, Vector2.Zero, 0, tint);
    }

    private static bool IsMark(int codepoint) =>
        CharUnicodeInfo.GetUnicodeCategory(codepoint) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;

    // Joiners, the byte order mark and the like steer text but show nothing (no "?" for them).
    private static bool IsFormatCharacter(int codepoint) => CharUnicodeInfo.GetUnicodeCategory(codepoint) == UnicodeCategory.Format;

    private int Index(int codepoint) => indexOf.TryGetValue(codepoint, out int i) ? i : fallback;
}
