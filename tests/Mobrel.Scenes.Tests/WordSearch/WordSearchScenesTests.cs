/*
 * Covers how the word search scenes are registered, opened and laid out, from the menu through the
 * loading screen to the first frame of a game. The scenes are reached by index as well as by name,
 * so their order in the catalogue matters. The chosen level travels between them in the static
 * Level_Info, which is why the state is reset before each test. Tests open the app at a given
 * scene, tap buttons by name and step frames until the next scene is active.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Scenes;
using Mobrel.Module.Games.WordSearch;
using Mobrel.Scenes.WordSearch;
using Mobrel.TestSupport.State;

namespace Mobrel.Scenes.Tests.WordSearch;

[Collection(ModuleStatics.Name)]
public sealed class WordSearchScenesTests
{
    public WordSearchScenesTests() => ModuleStateFixture.Reset();

    [Fact]
    public void TheScreensAreTheCataloguesFirstThreeScenes()
    {
        var catalog = new GameEngine().Scenes.Catalog;
        WordSearchScenes.Register(catalog, WordSearchApp.Fixture);
        // Order counts here, not just presence: positions 0, 1 and 2 must match the index
        // constants checked next.
        Assert.Equal([WordSearchScenes.Menu, WordSearchScenes.Loading, WordSearchScenes.Game], Enumerable.Range(0, 3).Select(catalog.NameOf));
        Assert.Equal(WordSearchScenesIndex.MainMenu, catalog.IndexOf("WordSearchMenu"));
        Assert.Equal(WordSearchScenesIndex.Loading, catalog.IndexOf("WordSearchLoading"));
        Assert.Equal(WordSearchScenesIndex.Game, catalog.IndexOf("WordSearchGame"));

        // With another scene already at index 0 the three screens could not take their fixed
        // places, so registration must refuse instead of shifting them.
        var late = new SceneCatalog();
        late.Register("Other", _ => { });
        Assert.Throws<InvalidOperationException>(() => WordSearchScenes.Register(late, WordSearchApp.Fixture));
    }

    [Theory]
    [InlineData(null, "PETS")]
    [InlineData("FOOD", "FOOD")]
    [InlineData("PLANETS", "PETS")]
    public void TheGameStartsTheLevelChosenLastOrTheFirstAndFillsTheGridOnItsFirstFrame(string? chosen, string expected)
    {
        // Set before the app opens, because the game reads it on starting. Neither null nor a name
        // that matches no level, such as PLANETS, is an error: both fall back to the first level,
        // and the name is rewritten to PETS.
        Level_Info.oDname = chosen;
        var app = WordSearchApp.Open(7);
        Assert.Equal(expected, Level_Info.oDname);
        Assert.Equal(expected, Level_Info.ODict!.Name);
        Assert.True(app.Gm.isGameStarted);
        Assert.Equal(expected, app.Engine.Find("LevelTitle")!.GetComponent<Mobrel.Engine.UI.Text>()!.Content);
        Assert.All(app.Rows(), r => Assert.DoesNotContain('!', r));
        Assert.NotEmpty(GM.ToFind);
        foreach (var w in GM.ToFind) app.Locate(w);
        // The on-screen list has a newline before the first word and after each one, so CAT and
        // DOG would read "\nCAT\nDOG\n".
        Assert.Equal("\n" + string.Concat(GM.ToFind.Select(w => w + "\n")), app.Gm.WordsToFind!.Content);
        Assert.True(app.Gm.Background!.IsPlaying);

        // The "find the words" banner shows for two seconds.
        Assert.True(app.Engine.Find("ListOfWords")!.ActiveSelf);
        // Five frames of half a second make 2.5 seconds, just past the banner's two.
        app.Engine.Run(5, 0.5f);
        Assert.Null(app.Engine.Find("ListOfWords"));
    }

    [Fact]
    public void TheMenuHasAButtonPerLevelThatOpensItsLevel()
    {
        // Index 0 is the menu, so the test begins there and not in a game.
        var app = WordSearchApp.Open(3, open: 0);
        Assert.Equal(WordSearchScenes.Menu, app.Engine.Scenes.ActiveScene.Name);
        // The labels are compared in the order the buttons are found, which must follow the order
        // of the levels.
        var labels = app.Engine.FindObjectsOfType<Select_Level>().Select(s => s.SceneObject.GetComponentInChildren<Mobrel.Engine.UI.Text>()!.Content);
        Assert.Equal(["PETS", "FOOD", "SKY"], labels);

        app.Tap("Level SKY");
        Assert.Equal(WordSearchScenes.Game, app.Engine.Scenes.ActiveScene.Name);
        Assert.Equal("SKY", Level_Info.ODict!.Name);
    }

    [Fact]
    public void PlayGoesThroughTheLoadingScreenForMoreThanSixSeconds()
    {
        var app = WordSearchApp.Open(3, open: 0);
        // Stops the clock as a paused game would, to show that Play sets it going again; the
        // loading screen's check below relies on that.
        app.Engine.Time.TimeScale = 0f;
        app.Tap("Play");
        Assert.Equal(WordSearchScenes.Loading, app.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1f, app.Engine.Time.TimeScale);
        var screen = app.Engine.FindObjectOfType<myLoadingScreen>()!;
        while (screen.SecondsShown <= 6.0) app.Run();
        // The frame that saw more than six seconds asked for the game; it opens on the next one.
        Assert.Equal(WordSearchScenes.Loading, app.Engine.Scenes.ActiveScene.Name);
        app.Run(2);
        Assert.Equal(WordSearchScenes.Game, app.Engine.Scenes.ActiveScene.Name);
        // No level was picked in the menu, so the game falls back to the first.
        Assert.Equal("PETS", Level_Info.oDname);
    }

    // A wide window with the six built-in levels: the outer column keeps clear of the screen's edge and of the sun
    // in the corner, in both reading directions.
    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void InAWideWindowTheLevelsKeepOffTheEdgeAndTheSun(string language)
    {
        // Six levels rather than the fixture's three, so that the menu has enough buttons to reach
        // its outer column.
        var levels = new[] { "ANIMALS", "FRUITS", "COLOURS", "OCEAN", "SPACE", "FARM" }
            .Select(n => WordSearchApp.List(n, "CAT", "DOG", "FISH")).ToArray();
        var content = new WordSearchContent(levels, WordSearchApp.Fixture.Click, WordSearchApp.Fixture.Music);
        var app = WordSearchApp.Open(1, WordSearchScenesIndex.MainMenu, content, language, 960, 540);
        app.Run(2);
        var e = app.Engine;
        var sun = ((Mobrel.Engine.UI.RectTransform)e.Find("Sun")!.Transform).ScreenRect;
        // The prefix, with its space, picks out the level buttons and leaves others such as Play
        // aside.
        var buttons = e.FindObjectsOfType<Mobrel.Engine.UI.Button>().Where(b => b.SceneObject.Name.StartsWith("Level ", StringComparison.Ordinal)).ToList();
        // Makes sure the loop below really checks all six buttons, since it would pass on an empty
        // list.
        Assert.Equal(levels.Length, buttons.Count);
        foreach (var b in buttons)
        {
            var r = ((Mobrel.Engine.UI.RectTransform)b.Transform).ScreenRect;
            Assert.True(r.X >= 40 && r.XMax <= 960 - 40, $"{b.SceneObject.Name} {r} is within 40 px of the screen's edge");
            // The button's rectangle is grown by 20 px on every side and tested for overlap with
            // the sun. Both axes must overlap to count: a button ending 15 px left of the sun at
            // the same height is too near, one ending 25 px left is not.
            bool near = r.X - 20 < sun.XMax && sun.X < r.XMax + 20 && r.Y - 20 < sun.YMax && sun.Y < r.YMax + 20;
            Assert.False(near, $"{b.SceneObject.Name} {r} crowds the sun {sun}");
        }
    }
}
