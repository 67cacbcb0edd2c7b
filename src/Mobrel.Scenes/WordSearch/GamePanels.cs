/*
 * Builds the win and pause panels in code under the overlay canvas and returns each one's root
 * object switched off, for GameScene to hand to GM. Pause has to run before Win, because the
 * PauseMenu component it gives out also serves the win panel's menu button. Both start from
 * Backdrop and add their card on top of it. Most elements get their upright position and size when
 * created, then a second set for a wide window through WordSearchUi.Place, so a layout change
 * usually has to be made in both.
 */
using System.Numerics;
using Mobrel.Engine.Audio;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Module.Games.WordSearch;

namespace Mobrel.Scenes.WordSearch;

/// <summary>The game's win and pause panels: a dimmed backdrop that takes the pointer, a card and big buttons.</summary>
internal static class GamePanels
{
    /// <summary>
    /// Shared by the four pause buttons. Upright, their centres are 190 apart, which leaves 30
    /// between them; in a wide window, centres at -340 and 340 leave 60 between the columns.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(620, 160);

    public static SceneObject Pause(Transform overlay, AudioSource click, out PauseMenu menu)
    {
        var panel = Backdrop(overlay, "PauseMenu");
        var cardBox = WordSearchUi.Box(panel, "PauseCard", Vector2.Zero, new Vector2(820, 1120), WordSearchPalette.Card, 60);
        // A wide window is too low for the column of buttons: the card widens and they go two by two.
        WordSearchUi.Place(cardBox, Vector2.Zero, new Vector2(1460, 780));
        var card = cardBox.Transform;
        var title = WordSearchUi.Say(card, "PauseTitle", "ws.paused", new Vector2(0, 420), new Vector2(760, 160), 110, WordSearchPalette.Ink, bold: true);
        WordSearchUi.Place(title, new Vector2(0, 290));
        menu = panel.SceneObject.AddComponent<PauseMenu>();
        menu.pauseMenu = panel.SceneObject;
        var m = menu;
        var resume = WordSearchUi.SayButton(card, "Resume", "ws.resume", new Vector2(0, 200), ButtonSize, WordSearchPalette.Green, click, m.Resume);
        WordSearchUi.Place(resume, new Vector2(-340, 70), mirror: true);
        // Made with an empty caption, unlike its neighbours: its Text goes to SoundSwitchLabel
        // instead of being tied to one string key.
        var sound = WordSearchUi.Button(card, "Sound", "", new Vector2(0, 10), ButtonSize, WordSearchPalette.Orange, click, m.DisableGameAudio);
        sound.SceneObject.AddComponent<SoundSwitchLabel>().label = sound.SceneObject.GetComponentInChildren<Text>();
        WordSearchUi.Place(sound, new Vector2(340, 70), mirror: true);
        var restart = WordSearchUi.SayButton(card, "Restart", "ws.restart", new Vector2(0, -180), ButtonSize, WordSearchPalette.Blue, click, m.Restart);
        WordSearchUi.Place(restart, new Vector2(-340, -180), mirror: true);
        var main = WordSearchUi.SayButton(card, "MainMenu", "ws.mainMenu", new Vector2(0, -370), ButtonSize, WordSearchPalette.Purple, click, m.MainMenu);
        WordSearchUi.Place(main, new Vector2(340, -180), mirror: true);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    public static SceneObject Win(Transform overlay, AudioSource click, Level_Info levels, PauseMenu menu)
    {
        var panel = Backdrop(overlay, "WinMenu");
        // Added before the rim and the card, so the pieces pass behind both.
        Confetti(panel);
        // The rim is 24 larger than the card each way in both layouts (884 to 860, 1324 to 1300),
        // so 12 shows on every side; resize the two together.
        var rim = WordSearchUi.Box(panel, "WinCardRim", Vector2.Zero, new Vector2(884, 1044), WordSearchPalette.SkyDeep, 70);
        WordSearchUi.Place(rim, Vector2.Zero, new Vector2(1324, 804));
        var cardBox = WordSearchUi.Box(panel, "WinCard", Vector2.Zero, new Vector2(860, 1020), WordSearchPalette.Card, 60);
        WordSearchUi.Place(cardBox, Vector2.Zero, new Vector2(1300, 780));
        var card = cardBox.Transform;
        WordSearchUi.Tiles(card, "WowTiles", "ws.tiles.wow", 370, 120, _ => true, out var tiles);
        WordSearchUi.Place(tiles, new Vector2(0, 290));
        var title = WordSearchUi.Say(card, "WinTitle", "ws.wellDone", new Vector2(0, 200), new Vector2(800, 170), 120, WordSearchPalette.Green, bold: true);
        Sound.SpokenText.On(title);
        panel.SceneObject.AddComponent<Sound.CueOnShow>().cue = Sound.SoundCue.Solved;
        WordSearchUi.Place(title, new Vector2(0, 140), new Vector2(1100, 170));
        var text = WordSearchUi.Say(card, "WinText", "ws.foundEvery", new Vector2(0, 70), new Vector2(800, 100), 60, WordSearchPalette.Ink);
        WordSearchUi.Place(text, new Vector2(0, 10), new Vector2(1100, 100));
        var next = WordSearchUi.SayButton(card, "NextLevel", "ws.nextLevel", new Vector2(0, -140), new Vector2(660, 190), WordSearchPalette.Green, click, levels.SelectAnotherLevel, 80);
        // Narrower here than upright because the menu button stands beside it: 600 wide at -230
        // ends at 70, and the other begins at 100. At 660 they would touch.
        WordSearchUi.Place(next, new Vector2(-230, -240), new Vector2(600, 170), mirror: true);
        var back = WordSearchUi.SayButton(card, "WinMainMenu", "ws.menu", new Vector2(0, -360), new Vector2(440, 150), WordSearchPalette.Blue, click, menu.MainMenu);
        WordSearchUi.Place(back, new Vector2(320, -240), mirror: true);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// The fill is the panel's first child and catches pointers, so presses beside the card do not
    /// reach the letter grid on the canvas below.
    /// </summary>
    private static RectTransform Backdrop(Transform overlay, string name)
    {
        var panel = UIFactory.Element(overlay, name);
        panel.Stretch();
        WordSearchUi.Fill(panel, name + "Backdrop", WordSearchPalette.Dim, catchPointers: true);
        return panel;
    }

    // Bright squares scattered around the card, falling and swaying behind it.
    private static void Confetti(Transform panel)
    {
        // Six colours over twelve spots use each colour once above the card and once below it.
        Color[] colours = [WordSearchPalette.Red, WordSearchPalette.Blue, WordSearchPalette.Green, WordSearchPalette.SkyDeep, WordSearchPalette.Purple, WordSearchPalette.Teal];
        (float X, float Y, float S)[] spots =
        [
            (-470, 640, 70), (-300, 780, 50), (-80, 700, 60), (150, 800, 44), (360, 660, 66), (480, 820, 40),
            (-460, -620, 60), (-250, -760, 46), (20, -660, 70), (240, -800, 50), (440, -640, 60), (-500, -860, 36),
        ];
        for (int k = 0; k < spots.Length; k++)
        {
            var (x, y, s) = spots[k];
            var piece = WordSearchUi.Box(panel, "Confetti" + k, new Vector2(x, y), new Vector2(s, s), colours[k % colours.Length], s / 4);
            // Pieces fall across the whole panel, so they must not take presses themselves.
            piece.RaycastTarget = false;
            // ConfettiDrift takes the position it finds when first enabled as its start, so the
            // piece is placed before this. Sizes 36 to 70 fall at 162 to 230 units a second.
            var drift = piece.SceneObject.AddComponent<ConfettiDrift>();
            // Smaller pieces drift down more slowly, so they do not move as one block.
            drift.fallSpeed = 90f + 2f * s;
            // Rates run from 0.4 to 0.6 in steps of 0.05. Repeating after five, not six, gives the
            // two pieces of one colour different rates: 0.4 for piece 0, 0.45 for piece 6.
            drift.swayHertz = 0.4f + 0.05f * (k % 5);
        }
    }
}
