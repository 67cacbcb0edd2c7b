using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>
/// Colours a letter tile by its letter's tag, so the run being dragged and the words found stand out: each found
/// word takes the next colour of <see cref="WordSearchPalette.FoundColours"/> (a letter two words share keeps the
/// first one's) with its letters in white, and a run let go without making a word gives its tiles a small shake.
/// </summary>
public sealed class CellLook : Behaviour
{
    /// <summary>How long a wrong run shakes, in seconds, and how far (canvas units) and how fast it swings.</summary>
    public const float ShakeSeconds = 0.35f;
    public const float ShakeAmplitude = 14f;
    public const float ShakeHertz = 14f;

    public Image? tile;

    public Text? letter;

    /// <summary>Counts the words found in the scene, so every word's letters share one colour. Set in the scene.</summary>
    public FoundWordColours? words;

    public Color normal = WordSearchPalette.Tile;
    public Color selected = WordSearchPalette.TileSelected;
    public Color found = WordSearchPalette.TileFound;

    /// <summary>The letters' colour on a found word's tiles.</summary>
    public Color foundLetter = WordSearchPalette.Letter;

    private string lastTag = "";
    private Select? select;
    private float shakeLeft;
    private Vector2 restPosition;

    /// <summary>Which found word this letter belongs to (first found first), or -1.</summary>
    public int FoundWord { get; private set; } = -1;

    /// <summary>True while the tile shakes after a wrong run.</summary>
    public bool Shaking => shakeLeft > 0f;

    protected override void LateUpdate()
    {
        if (tile is null || letter is null) return;
        string tag = letter.SceneObject.Tag;
        if (tag != lastTag)
        {
            if (tag == WordSearchTags.Completed && FoundWord < 0) FoundWord = words?.WordOf(Engine.Time.FrameCount) ?? 0;
            else if (tag == WordSearchTags.NotSelected && lastTag == WordSearchTags.Selected) StartShake();
            lastTag = tag;
        }
        tile.Color = tag switch
        {
            WordSearchTags.Selected => selected,
            WordSearchTags.Completed => FoundWord >= 0 ? WordSearchPalette.FoundColours[FoundWord % WordSearchPalette.FoundColours.Length] : found,
            _ => normal,
        };
        // A found word is marked by its tile colour; its letters read white on it, as on every other tile (green
        // letters on the orange and pink of later words hardly read). They light up green again only while a new
        // run passes over them, and go back to white when it is let go, whether or not it made a word.
        if (tag == WordSearchTags.Completed)
        {
            var colour = InCurrentRun() ? Select.Highlight : foundLetter;
            if (letter.Color != colour) letter.Color = colour;
        }
        Shake();
    }

    // A run enlarges the cells it passes over until it is let go.
    private bool InCurrentRun()
    {
        select ??= letter?.GetComponent<Select>();
        return Transform is RectTransform rt && select is not null && select.oSize.X > 0 && rt.Size.X > select.oSize.X + 1f;
    }

    private void StartShake()
    {
        if (Transform is not RectTransform rt) return;
        if (shakeLeft <= 0f) restPosition = rt.AnchoredPosition;
        shakeLeft = ShakeSeconds;
        words?.WrongRun(Engine.Time.FrameCount);
    }

    private void Shake()
    {
        if (shakeLeft <= 0f || Transform is not RectTransform rt) return;
        // Real time: the game may be paused or won while a tile still shakes.
        shakeLeft = MathF.Max(0f, shakeLeft - Engine.Time.UnscaledDeltaTime);
        float fade = shakeLeft / ShakeSeconds;
        float swing = MathF.Sin((ShakeSeconds - shakeLeft) * ShakeHertz * MathF.Tau) * ShakeAmplitude * fade;
        rt.AnchoredPosition = restPosition + new Vector2(shakeLeft > 0f ? swing : 0f, 0f);
    }
}
