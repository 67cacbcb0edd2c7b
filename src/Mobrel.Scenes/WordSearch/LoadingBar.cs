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

    protected override void LateUpdate()
    {
        if (screen is null || fill is null) return;
        float t = (float)Math.Clamp(screen.SecondsShown / myLoadingScreen.MinimumSeconds, 0, 1);
        fill.AnchorMax = new Vector2(t, 1f);
        if (caption is not null) caption.Content = "Loading" + new string('.', 1 + (int)(screen.SecondsShown * 2) % 3);
        for (int k = 0; k < tileLetters.Length; k++)
        {
            bool lit = t >= (k + 1f) / tileLetters.Length;
            tileLetters[k].Color = lit ? Select.Highlight : WordSearchPalette.Letter;
            if (tileLetters[k].Transform.Parent?.SceneObject.GetComponent<Image>() is { } tile)
                tile.Color = lit ? WordSearchPalette.TileFound : WordSearchPalette.Tile;
        }
    }
}
