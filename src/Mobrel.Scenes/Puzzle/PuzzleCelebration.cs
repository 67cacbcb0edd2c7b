using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.Puzzle;

namespace Mobrel.Scenes.Puzzle;

/// <summary>
/// Cheers when the child completes the picture: the solved sound, a spoken "Well done!" and a "Well done!" card with a "Play again"
/// button under the board, clear of the picture, which the game now shows whole. Card and picture stay until the
/// child plays again (the button, or a tap on the board). The solved picture the board starts with, and the
/// shuffle's own slides, are not the child's doing and are not celebrated.
/// </summary>
public sealed class PuzzleCelebration : Behaviour
{
    /// <summary>Seconds a tapped tile takes to glide into the gap.</summary>
    public const float SlideSeconds = 0.15f;

    public GameManager? game;
    public SceneObject? overlay;

    /// <summary>Times the child has completed the picture in this scene.</summary>
    public int Celebrations { get; private set; }

    private bool shown;

    /// <summary>True while the card shows.</summary>
    public bool Showing => overlay is not null && overlay.ActiveSelf;

    /// <summary>Builds the card (hidden) and the watcher for <paramref name="game"/>.</summary>
    public static PuzzleCelebration Build(SceneContext ctx, RectTransform canvas, GameManager game)
    {
        game.holdSolvedPicture = true;
        game.slideSeconds = SlideSeconds;
        // The overlay itself catches nothing: only the card's button takes a tap, and the board stays in view.
        var overlay = UIFactory.Element(canvas, "Well Done");
        overlay.Stretch();
        // Over the how-to-play pages, under the board (beside it in a wide window), so the finished picture shows whole.
        var card = PuzzleUi.Fixed(overlay, "Card", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1000, 230), new Vector2(0, 270));
        ResponsiveRect.On(card, RectPlacement.At(new Vector2(0.75f, 0f), new Vector2(0.5f, 0f), new Vector2(860, 190), new Vector2(0, 225)));
        var face = PuzzleUi.Panel(card, PuzzleArt.Paper, 60f);
        face.RaycastTarget = true;
        var text = PuzzleUi.Label(card, "Text", "", 96f, PuzzleArt.Ink, bold: true, marginX: 30f, marginY: 20f);
        text.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        LocalizedText.Bind(text, "puzzle.wellDone");
        Sound.SpokenText.On(text);
        var again = UIFactory.Button(card, "Play Again", "", game.PlayAgain, PuzzleArt.ButtonFace, 60f);
        var againRect = (RectTransform)again.Transform;
        againRect.AnchorMin = new Vector2(0.5f, 0f);
        againRect.AnchorMax = new Vector2(1f, 1f);
        againRect.SizeDelta = new Vector2(-40, -40);
        againRect.AnchoredPosition = new Vector2(-10, 0);
        ((Image)again.TargetGraphic!).CornerRadius = 50f;
        var againLabel = againRect.Find("Label")!.SceneObject.GetComponent<Text>()!;
        againLabel.Color = PuzzleArt.ButtonText;
        againLabel.Bold = true;
        againLabel.BestFit = true;
        againLabel.RectTransform.SizeDelta = new Vector2(-40, -16);
        LocalizedText.Bind(againLabel, "common.playAgain");
        overlay.SceneObject.SetActive(false);

        var watcher = ctx.Create("Celebration").AddComponent<PuzzleCelebration>();
        watcher.game = game;
        watcher.overlay = overlay.SceneObject;
        return watcher;
    }

    protected override void Start()
    {
        if (game is not null) game.ChildSlid += OnChildSlid;
    }

    protected override void OnDestroy()
    {
        if (game is not null) game.ChildSlid -= OnChildSlid;
    }

    private void OnChildSlid(int from, int to) => Sound.SoundBoard.Of(Engine)?.Play(Sound.SoundCue.Tap);

    protected override void Update()
    {
        // The game shows the whole picture only for a completion the child made; the card goes with it (played
        // again, or a new key replaced the board).
        bool solved = game is { SolvedShown: true };
        if (solved == shown) return;
        shown = solved;
        overlay?.SetActive(solved);
        if (!solved) return;
        Celebrations++;
        Sound.SoundBoard.Of(Engine)?.Play(Sound.SoundCue.Solved);
    }
}
