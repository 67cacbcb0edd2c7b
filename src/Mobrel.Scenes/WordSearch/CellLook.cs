using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>Colours a letter tile by its letter's tag, so the run being dragged and the words found stand out.</summary>
public sealed class CellLook : Behaviour
{
    public Image? tile;

    public Text? letter;

    public Color normal = WordSearchPalette.Tile;
    public Color selected = WordSearchPalette.TileSelected;
    public Color found = WordSearchPalette.TileFound;

    protected override void LateUpdate()
    {
        if (tile is null || letter is null) return;
        tile.Color = letter.SceneObject.Tag switch
        {
            WordSearchTags.Selected => selected,
            WordSearchTags.Completed => found,
            _ => normal,
        };
    }
}
