/*
 * Opens the word search in English, French, Spanish or Arabic and checks its labels, its word
 * lists and the sides its controls take. The constructor resets the module's static state before
 * each test; a test that needs a certain level then sets Level_Info.oDname and opens a
 * WordSearchApp. The language changes through Strings.SetLanguage or through host messages once
 * HostLanguage.Follow is called, and the app is run before labels are read again. TextOf reads
 * labels by object name, which stays the same in every language. The last tests compare screen
 * rectangles instead of texts.
 */
using Mobrel.Engine.UI;
using Mobrel.Module.Bridge;
using Mobrel.Module.Games.WordSearch;
using Mobrel.Scenes.Tests.WordSearch;
using Mobrel.Scenes.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests.Localization;

/// <summary>The word search in the child's language: live switches, the host's language, fallbacks and right to left.</summary>
[Collection(ModuleStatics.Name)]
public sealed class WordSearchLanguageTests
{
    /// <summary>
    /// xUnit builds the class anew for each test, so this runs before every one and keeps a level
    /// chosen by one from reaching the next.
    /// </summary>
    public WordSearchLanguageTests() => ModuleStateFixture.Reset();

    /// <summary>
    /// Reads the first Text on the object or below it; a missing object throws with its name, which
    /// tells more than a null reference would.
    /// </summary>
    private static string TextOf(WordSearchApp app, string objectName) =>
        (app.Engine.Find(objectName) ?? throw new InvalidOperationException("no " + objectName)).GetComponentInChildren<Text>()!.Content;

    [Fact]
    public void TheMenuSwitchesLanguageLiveWithoutReopeningAndItsButtonsStillChooseTheLists()
    {
        var app = WordSearchApp.Open(3, open: WordSearchScenesIndex.MainMenu, content: WordSearchContent.BuiltIn(), language: "en");
        var heading = app.Engine.Find("LevelsHeading")!;
        Assert.Equal("Levels", TextOf(app, "LevelsHeading"));
        Assert.Equal("PLAY", TextOf(app, "Play"));
        Assert.Equal("Animals", TextOf(app, "Level ANIMALS"));

        app.Engine.Strings.SetLanguage("fr");
        app.Run();
        // The same instance as before the switch: a reloaded menu would have built another
        // heading, so this shows the label was changed in place.
        Assert.Same(heading, app.Engine.Find("LevelsHeading"));
        Assert.Equal("Niveaux", TextOf(app, "LevelsHeading"));
        Assert.Equal("JOUER", TextOf(app, "Play"));
        Assert.Equal("Animaux", TextOf(app, "Level ANIMALS"));

        // The label is translated; the level chosen is still the list's own name.
        app.Tap("Level FRUITS");
        Assert.Equal("FRUITS", Level_Info.oDname);
        Assert.Equal(WordSearchScenes.Game, app.Engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void TheGamePlaysTheLanguagesWordsAndTheTitleAndPanelsFollowTheHostsLanguage()
    {
        // Set before opening, because the game scene takes its list from this name as it opens.
        Level_Info.oDname = "ANIMALS";
        var app = WordSearchApp.Open(11, content: WordSearchContent.BuiltIn(), language: "fr");
        // From here on, host messages can change the engine's language.
        HostLanguage.Follow(app.Engine);
        app.Run();
        Assert.Equal("Animaux", TextOf(app, "LevelTitle"));
        Assert.Equal("Trouve ces mots\u00A0:", TextOf(app, "WordsHeading"));
        // French words, still the level named ANIMALS.
        Assert.Equal("ANIMALS", Level_Info.ODict!.Name);
        // The line break ties the match to the end of a word, so a longer word that begins with
        // CHAT wouldn't pass.
        Assert.Contains("CHAT\n", Level_Info.ODict.Text);
        // Accented capitals such as É lie outside A to Z, so the French words must reach the grid
        // without accents.
        Assert.All(GM.ToFind, w => Assert.All(w, c => Assert.InRange(c, 'A', 'Z')));

        // A host message naming a language switches what is shown at once, in the scene that is open.
        app.Engine.Host.Post("Nobody", "Anything", """{"ARKey":"x","language":"es"}""");
        app.Run();
        // The language is taken from the message's body whoever it is addressed to: "Nobody" has
        // still switched it to Spanish.
        Assert.Equal("es", app.Engine.Strings.Language);
        Assert.Equal("Animales", TextOf(app, "LevelTitle"));
        Assert.Equal("Encuentra estas palabras:", TextOf(app, "WordsHeading"));
        // The pause panel is opened only after the switch, so this covers texts that weren't on
        // show when the language changed.
        app.Gm.PauseMenu();
        app.Run();
        Assert.Equal("En pausa", TextOf(app, "PauseTitle"));
        Assert.Equal("Sonido: sí", TextOf(app, "Sound"));

        // A language without texts (or the frog game's free text) leaves the language as it is.
        app.Engine.Host.Post("Nobody", "Anything", """{"language":"xx"}""");
        // A plain key can carry a language as well: after "xx" and this key the language is ar,
        // neither xx nor the es from before.
        app.Engine.Host.Post("ProductPlacement", "SpawnModel", "redapple_ar");
        app.Run();
        Assert.Equal("ar", app.Engine.Strings.Language);
        // An unknown language must leave ar standing, not fall back to English.
        app.Engine.Host.Post("Nobody", "Anything", """{"language":"klingon"}""");
        app.Run();
        Assert.Equal("ar", app.Engine.Strings.Language);
        Assert.Equal("حيوانات", TextOf(app, "LevelTitle"));
    }

    [Fact]
    public void ArabicPlaysTheEnglishListsWithTranslatedTexts()
    {
        Level_Info.oDname = "FRUITS";
        var app = WordSearchApp.Open(5, content: WordSearchContent.BuiltIn(), language: "ar");
        Assert.Equal("فواكه", TextOf(app, "LevelTitle"));
        // Only the title and the heading are Arabic; the list itself still holds the English
        // words.
        Assert.Contains("APPLE\n", Level_Info.ODict!.Text);
        Assert.Equal("جد هذه الكلمات:", TextOf(app, "WordsHeading"));
    }

    [Fact]
    public void AKeyMissingInTheLanguageShowsEnglishWithOneWarningHoweverOftenItIsShown()
    {
        var app = WordSearchApp.Open(3, open: WordSearchScenesIndex.MainMenu, language: "en");
        // The fixture's level PETS has an English name only.
        app.Engine.Strings.Load("en", [new("ws.level.PETS", "Pets")]);
        // The language changes before the menu is loaded again, so the missing name is looked up
        // in French and falls back to English.
        app.Engine.Strings.SetLanguage("fr");
        app.Engine.Scenes.LoadScene(WordSearchScenesIndex.MainMenu);
        app.Run(2);
        Assert.Equal("Pets", TextOf(app, "Level PETS"));
        // A second load shows the label again; the log must still hold a single warning for the
        // key after both.
        app.Engine.Scenes.LoadScene(WordSearchScenesIndex.MainMenu);
        app.Run(2);
        Assert.Equal("Pets", TextOf(app, "Level PETS"));
        Assert.Single(app.Log.Messages, l => l.Contains("'ws.level.PETS' has no fr translation", StringComparison.Ordinal));
        // The rest is French.
        Assert.Equal("Niveaux", TextOf(app, "LevelsHeading"));
    }

    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    public void InArabicThePauseButtonAndTitleSwapSidesAndTheLoadingBarFillsFromTheRight(string language, bool mirrored)
    {
        var app = WordSearchApp.Open(3, content: WordSearchContent.BuiltIn(), language: language);
        var pause = ((RectTransform)app.Engine.Find("PauseButton")!.Transform).ScreenRect;
        var title = ((RectTransform)app.Engine.Find("LevelTitle")!.Transform).ScreenRect;
        // The host's back control takes the top corner on the reading side; the pause button the other one.
        Assert.Equal(mirrored, pause.Center.X < 270);
        // In English the title lies left of the pause button, in Arabic right of it.
        Assert.Equal(mirrored, title.Center.X > pause.Center.X);
        Assert.True(pause.Width >= 48 && pause.Height >= 48);

        app.Engine.Scenes.LoadScene(WordSearchScenesIndex.Loading);
        app.Run(60);
        var bar = ((RectTransform)app.Engine.Find("Bar")!.Transform).ScreenRect;
        var fill = ((RectTransform)app.Engine.Find("Fill")!.Transform).ScreenRect;
        // The bar has to be partly full: an empty or a full one would tell nothing about the side
        // it fills from.
        Assert.True(fill.Width > 1 && fill.Width < bar.Width - 1);
        // Mirrored, the right edges of fill and bar meet within half a pixel and the left ones
        // don't; in English it is the other way round.
        Assert.Equal(mirrored, MathF.Abs(fill.XMax - bar.XMax) < 0.5f);
        Assert.Equal(!mirrored, MathF.Abs(fill.X - bar.X) < 0.5f);
    }

    [Fact]
    public void AWideWindowPutsTheWordsBesideTheBoardAndTheGridOnTheBoard()
    {
        var app = WordSearchApp.Open(3, content: WordSearchContent.BuiltIn(), language: "en", width: 960, height: 540);
        var board = ((RectTransform)app.Engine.Find("Board")!.Transform).ScreenRect;
        var words = ((RectTransform)app.Engine.Find("WordsPanel")!.Transform).ScreenRect;
        // In a 960 × 540 window the board must end before the words begin, and the next check
        // keeps both within the height.
        Assert.True(board.XMax < words.X, $"board {board} and words {words} overlap");
        Assert.True(board.Y >= 0 && board.YMax <= 540 && words.Y >= 0 && words.YMax <= 540);
        // Tests the centre of all 49 cells, rows and columns 0 to 6, so a grid shifted or scaled
        // apart from its board would fail.
        for (int i = 0; i < 7; i++)
            for (int j = 0; j < 7; j++)
                Assert.True(board.Contains(app.CellCentre(i, j)), $"cell {i},{j} is off the board");
    }
}
