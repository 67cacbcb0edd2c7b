using System.Globalization;
using System.Numerics;
using Mobrel.Engine.Audio;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.Scenes;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.Puzzle;

namespace Mobrel.Scenes.Puzzle;

/// <summary>
/// Cheers when the child completes the picture: a short rising chime and a "Well done!" card over the board for
/// <see cref="ShowSeconds"/>. It only watches the game's slides, so the game goes on unchanged behind it: half a
/// second after the completion the board is reshuffled as always, while the card is still up. The solved picture
/// the board starts with, and the shuffle's own slides, are not the child's doing and are not celebrated.
/// </summary>
public sealed class PuzzleCelebration : Behaviour
{
    /// <summary>How long the card stays, in seconds of game time.</summary>
    public const float ShowSeconds = 1.8f;

    public GameManager? game;
    public SceneObject? overlay;
    public AudioSource? chime;

    private float shownUntil = -1f;

    /// <summary>Times the child has completed the picture in this scene.</summary>
    public int Celebrations { get; private set; }

    /// <summary>True while the card shows.</summary>
    public bool Showing => overlay is not null && overlay.ActiveSelf;

    /// <summary>Builds the card (hidden), the chime and the watcher for <paramref name="game"/>.</summary>
    public static PuzzleCelebration Build(SceneContext ctx, RectTransform canvas, GameManager game)
    {
        var overlay = UIFactory.Element(canvas, "Well Done");
        overlay.Stretch();
        // Over the board but never in the way: taps go through to the tiles and the controls.
        overlay.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var card = PuzzleUi.Fixed(overlay, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(760, 300), new Vector2(0, 120));
        ResponsiveRect.On(card, RectPlacement.At(new Vector2(0.25f, 0.5f), new Vector2(0.5f), new Vector2(760, 300), new Vector2(0, -30)));
        PuzzleUi.Panel(card, PuzzleArt.ButtonFace, 70f).RaycastTarget = false;
        var text = PuzzleUi.Label(card, "Text", "", 120f, PuzzleArt.ButtonText, bold: true, marginX: 40f, marginY: 20f);
        LocalizedText.Bind(text, "puzzle.wellDone");
        overlay.SceneObject.SetActive(false);

        var watcher = ctx.Create("Celebration").AddComponent<PuzzleCelebration>();
        watcher.game = game;
        watcher.overlay = overlay.SceneObject;
        watcher.chime = watcher.SceneObject.AddComponent<AudioSource>();
        watcher.chime.Clip = Chime();
        return watcher;
    }

    protected override void Start()
    {
        if (game is not null) game.TileSlid += OnSlid;
    }

    protected override void OnDestroy()
    {
        if (game is not null) game.TileSlid -= OnSlid;
    }

    protected override void Update()
    {
        if (shownUntil >= 0f && Engine.Time.Time >= shownUntil)
        {
            shownUntil = -1f;
            overlay?.SetActive(false);
        }
    }

    private void OnSlid(int from, int to)
    {
        // The shuffle's slides happen while a shuffle is pending; a tap during that half second breaks the picture.
        if (game is null || game.shuffling || !Complete(game)) return;
        Celebrations++;
        shownUntil = (float)Engine.Time.Time + ShowSeconds;
        overlay?.SetActive(true);
        chime?.Play();
    }

    // The game's own rule: the tile in slot k is named k.
    private static bool Complete(GameManager game)
    {
        var pieces = game.pieces;
        if (pieces.Count == 0) return false;
        for (int k = 0; k < pieces.Count; k++)
        {
            if (pieces[k].SceneObject.Name != k.ToString(CultureInfo.InvariantCulture)) return false;
        }
        return true;
    }

    // Three quick rising notes.
    private static AudioClip Chime()
    {
        const int rate = 22050;
        float[] notes = [659.25f, 783.99f, 1046.5f];
        const float noteSeconds = 0.13f;
        int perNote = (int)(rate * noteSeconds);
        var samples = new float[perNote * notes.Length + rate / 5];
        for (int n = 0; n < notes.Length; n++)
        {
            // The last note rings on a little longer.
            int length = n == notes.Length - 1 ? perNote + rate / 5 : perNote;
            for (int i = 0; i < length; i++)
            {
                float envelope = MathF.Min(1f, i / 200f) * (1f - i / (float)length);
                samples[n * perNote + i] += 0.3f * envelope * MathF.Sin(2 * MathF.PI * notes[n] * i / rate);
            }
        }
        return new AudioClip("well done", samples, rate);
    }
}
