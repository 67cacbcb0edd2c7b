/*
 * Checks the plans that HostRoutes makes for catalogue items: an opener message that leads to a
 * scene, and receiver messages keyed by the scene that should get them. The plans are only
 * inspected, never sent, so no engine is needed.
 */
using Mobrel.Desktop.HostStandIn;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Entry;

namespace Mobrel.Desktop.Tests.HostStandIn;

public sealed class HostRoutesTests
{
    /// <summary>
    /// These names come back in the plans: the puzzle's scene as opener payload and receiver key,
    /// GameManager as its receiver object, and the menu as the word search's payload.
    /// </summary>
    private static readonly HostRoutes Routes = new("PuzzleScene", "GameManager", "WordSearchMenu");
    private static readonly IReadOnlyList<CatalogueItem> Items = Catalogue.Build(null, out _);

    /// <summary>
    /// Fails when the id is missing from the catalogue or occurs twice.
    /// </summary>
    private static CatalogueItem Item(string id) => Items.Single(i => i.Id == id);

    /// <summary>
    /// The payload's form depends on the receiver: the drawing scene takes the bare key, the frog
    /// game a JSON record. The quiz item also shows that an item's id and its key may differ.
    /// </summary>
    [Theory]
    [InlineData("fishpage", """{"ARKey":"fishpage","language":"fr","hasGame":"0","hasArdrawing":"1"}""", SceneNames.ARDrawing, "ARColorMapping", "StartDrawing", "fishpage")]
    [InlineData("quiz", """{"ARKey":"frog","language":"fr","hasGame":"1","hasArdrawing":"0"}""", SceneNames.FrogGame, "ARTapToPlace", "SpawnModel", """{"ARKey":"frog","language":"fr"}""")]
    public void SelectorItemsSendTheFlagsAndThenTheScenesReceiver(string id, string opener, string scene, string obj, string op, string payload)
    {
        var plan = Routes.PlanFor(Item(id), "fr", ItemView.AR);

        Assert.Equal((HostObjects.SceneSelector, "SelectGameSceneFunction", opener), (plan.Opener.ObjectName, plan.Opener.Operation, plan.Opener.Payload));
        // The opener is fed to the module's own scene choice, so the host's receiver key cannot
        // drift from the scene the module would open.
        Assert.Equal(SelectGameScene.ChooseScene(Mobrel.Engine.Json.JsonRecords.Read<SelectGameScene.MyDataModel>(opener)), scene);
        var receiver = Assert.Single(plan.Receivers);
        Assert.Equal((scene, obj, op, payload), (receiver.Key, receiver.Value.ObjectName, receiver.Value.Operation, receiver.Value.Payload));
    }

    [Fact]
    public void ThePuzzleAndTheWordSearchOpenByTheSceneChangeAction()
    {
        var puzzle = Routes.PlanFor(Item("puzzle"), "en", ItemView.ThreeD);
        Assert.Equal((HostObjects.SceneChanger, "Changescene", "PuzzleScene"), (puzzle.Opener.ObjectName, puzzle.Opener.Operation, puzzle.Opener.Payload));
        Assert.Equal(("GameManager", "ARKeyFromHost", "butterflylifecycle8"), (puzzle.Receivers["PuzzleScene"].ObjectName, puzzle.Receivers["PuzzleScene"].Operation, puzzle.Receivers["PuzzleScene"].Payload));

        var words = Routes.PlanFor(Item("wordsearch"), "en", ItemView.ThreeD);
        Assert.Equal("WordSearchMenu", words.Opener.Payload);
        // Without a receiver nothing follows once the menu has opened.
        Assert.Empty(words.Receivers);
    }

    [Fact]
    public void LettersOfEveryLanguageStayReadableInTheMessage()
    {
        var plan = Routes.PlanFor(Item("redapple") with { Key = "pommé" }, "ar", ItemView.ThreeD);
        Assert.Equal("""{"ARKey":"pommé","language":"ar"}""", plan.Receivers[SceneNames.VrMode].Payload);
    }
}
