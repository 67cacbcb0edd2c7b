/*
 * Fixed colours that the word-search screens share, set once when the type is first used. Static
 * fields initialise in the order they are written, so the single colours must stay above the two
 * arrays that read them; moved below, they would still be unset when the arrays copy them.
 */
using Mobrel.Engine.Rendering;

namespace Mobrel.Scenes.WordSearch;

/// <summary>The word-search screens' colours: sunny backgrounds, deep-blue letter tiles, bright buttons.</summary>
public static class WordSearchPalette
{
    public static readonly Color Sky = Color.FromHex("#FFD54F");
    public static readonly Color SkyDeep = Color.FromHex("#FFB300");
    public static readonly Color Ink = Color.FromHex("#1A237E");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    /// <summary>
    /// White at 70 percent opacity, so what lies behind still tints it.
    /// </summary>
    public static readonly Color Board = new(1f, 1f, 1f, 0.7f);
    public static readonly Color Tile = Color.FromHex("#3949AB");
    public static readonly Color TileSelected = Color.FromHex("#7B1FA2");
    /// <summary>
    /// Also the first entry of FoundColours, and the box colour of highlighted tiles in
    /// WordSearchUi.Tiles.
    /// </summary>
    public static readonly Color TileFound = Color.FromHex("#1B5E20");
    public static readonly Color Letter = Color.White;
    /// <summary>
    /// Ink's blue as fractions (0x23 / 255 is about 0.14) at 72 percent opacity.
    /// </summary>
    public static readonly Color Dim = new(0.1f, 0.14f, 0.49f, 0.72f);
    public static readonly Color Green = Color.FromHex("#43A047");
    public static readonly Color Orange = Color.FromHex("#FB8C00");
    public static readonly Color Blue = Color.FromHex("#1E88E5");
    public static readonly Color Purple = Color.FromHex("#8E24AA");
    public static readonly Color Red = Color.FromHex("#E53935");
    public static readonly Color Teal = Color.FromHex("#00897B");

    /// <summary>Found words take these in turn, so two words that cross can be told apart.</summary>
    public static readonly Color[] FoundColours =
    [
        TileFound, Color.FromHex("#C2185B"), Color.FromHex("#EF6C00"), Color.FromHex("#00838F"),
        Color.FromHex("#6A1B9A"), Color.FromHex("#AD1457"), Color.FromHex("#558B2F"), Color.FromHex("#D84315"),
    ];

    /// <summary>Level buttons take these in turn.</summary>
    public static readonly Color[] LevelColours = [Blue, Green, Purple, Orange, Teal, Red];
}
