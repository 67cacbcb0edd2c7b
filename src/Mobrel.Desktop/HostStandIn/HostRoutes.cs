using System.Text.Json;
using Mobrel.Engine.Host;
using Mobrel.Module.Bridge;
using Mobrel.Scenes.Entry;

namespace Mobrel.Desktop.HostStandIn;

/// <summary>
/// What a real host sends for each kind of item: the first message opens the experience (the scene selector for
/// AR, colouring and the quiz; the scene-change action for "VrMode", the puzzle and the word search), and the second
/// goes to the receiver of the scene that opened.
/// </summary>
public sealed class HostRoutes(string puzzleScene, string puzzleReceiver, string wordSearchScene)
{
    public string PuzzleScene { get; } = puzzleScene;
    public string PuzzleReceiver { get; } = puzzleReceiver;
    public string WordSearchScene { get; } = wordSearchScene;

    public HostPlan PlanFor(CatalogueItem item, string language, ItemView view) => item.Kind switch
    {
        CatalogueKind.Model when view == ItemView.ThreeD => new HostPlan(
            ChangeTo(SceneNames.VrMode),
            new Dictionary<string, HostMessage>
            {
                [SceneNames.VrMode] = new(HostObjects.ContentController, HostOperations.StartFunction, KeyAndLanguage(item.Key, language)),
            }),
        CatalogueKind.Model => new HostPlan(
            Select(item.Key, language, hasGame: false, hasArdrawing: false),
            new Dictionary<string, HostMessage>
            {
                [SceneNames.ARSurface] = new(HostObjects.ARTapToPlace, HostOperations.SpawnModel, KeyAndLanguage(item.Key, language)),
                [SceneNames.GroundPlane] = new(HostObjects.ProductPlacement, HostOperations.SpawnModel, item.Key + "_" + language),
            }),
        CatalogueKind.ColouringPage => new HostPlan(
            Select(item.Key, language, hasGame: false, hasArdrawing: true),
            new Dictionary<string, HostMessage>
            {
                [SceneNames.ARDrawing] = new(HostObjects.ARColorMapping, HostOperations.StartDrawing, item.Key),
            }),
        CatalogueKind.Quiz => new HostPlan(
            Select(item.Key, language, hasGame: true, hasArdrawing: false),
            new Dictionary<string, HostMessage>
            {
                [SceneNames.FrogGame] = new(HostObjects.ARTapToPlace, HostOperations.SpawnModel, KeyAndLanguage(item.Key, language)),
            }),
        CatalogueKind.Puzzle => new HostPlan(
            ChangeTo(PuzzleScene),
            new Dictionary<string, HostMessage> { [PuzzleScene] = new(PuzzleReceiver, HostOperations.ARKeyFromHost, item.Key) }),
        CatalogueKind.WordSearch => new HostPlan(ChangeTo(WordSearchScene), new Dictionary<string, HostMessage>()),
        _ => throw new ArgumentOutOfRangeException(nameof(item)),
    };

    private static HostMessage ChangeTo(string scene) => new(HostObjects.SceneChanger, HostOperations.Changescene, scene);

    private static HostMessage Select(string key, string language, bool hasGame, bool hasArdrawing) =>
        new(HostObjects.SceneSelector, HostOperations.SelectGameSceneFunction, Json(new()
        {
            ["ARKey"] = key,
            ["language"] = language,
            ["hasGame"] = hasGame ? "1" : "0",
            ["hasArdrawing"] = hasArdrawing ? "1" : "0",
        }));

    private static string KeyAndLanguage(string key, string language) => Json(new() { ["ARKey"] = key, ["language"] = language });

    // Members in the order written; the relaxed encoder keeps letters of every language readable in the log.
    private static string Json(Dictionary<string, string> members) =>
        JsonSerializer.Serialize(members, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
}
