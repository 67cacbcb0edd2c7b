using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>Fills the loading screen's bar over the time the loading screen stays, and animates its dots.</summary>
public sealed class LoadingBar : Behaviour
{
    public myLoadingScreen? screen;

    /// <summary>The bar's fill, anchored at its left end; its width follows the time shown.</summary>
    public RectTransform? fill;

    public Text? caption;

    /// <summary>Letter tiles that light up one after another as the wait goes on.</summary>
    public Text[] tileLetters = [];

    private static readonly string[] Dots = [".", "..", "..."];
    private string? shownCaption;
    private int shownDots = -1;
    private string shownLanguage = "";

    protected override void LateUpdate()
    {
        if (screen is null || fill is null) return;
        float t = (float)Math.Clamp(screen.SecondsShown / myLoadingScreen.MinimumSeconds, 0, 1);
        // Progress runs the way the child reads: from the right in a language written right to left.
        bool rtl = Engine.Strings.IsRightToLeft;
        fill.AnchorMin = new Vector2(rtl ? 1f - t : 0f, 0f);
        fill.AnchorMax = new Vector2(rtl ? 1f : t, 1f);
        int dots = (int)(screen.SecondsShown * 2) % 3;
        if (caption is not null && (dots != shownDots || shownLanguage != Engine.Strings.Language))
        {
            // Built only when the dots or the language change, not every frame.
            shownDots = dots;
            shownLanguage = Engine.Strings.Language;
            shownCaption = Engine.Strings.Get("ws.loading") + Dots[dots];
            caption.Content = shownCaption;
        }
        for (int k = 0; k < tileLetters.Length; k++)
        {
            // The tiles light in reading order: from the right in a right-to-left word (laid out from the right).
            bool lit = t >= (k + 1f) / tileLetters.Length;
            tileLetters[k].Color = lit ? Select.Highlight : WordSearchPalette.Letter;
            if (tileLetters[k].Transform.Parent?.SceneObject.GetComponent<Image>() is { } tile)
                tile.Color = lit ? WordSearchPalette.TileFound : WordSearchPalette.Tile;
        }
    }
}
