using Mobrel.Desktop.App;
using Mobrel.Desktop.Cli;
using Mobrel.Module.Games.Puzzle;
using Mobrel.Module.Games.WordSearch;
using Mobrel.Scenes.Puzzle;
using Mobrel.Scenes.WordSearch;
using Mobrel.TestSupport.Waiting;

namespace Mobrel.Desktop.Tests.EndToEnd;

/// <summary>
/// <c>--seed</c>: the word grid and the puzzle's shuffle follow it, so a scenario can play them by their cells;
/// without it every run deals them anew. Each run leaves the word search paused for the puzzle, which still mixes:
/// leaving a scene brings normal time back.
/// </summary>
[Collection(ModuleStaticsCollection.Name)]
public sealed class SeedEndToEndTests
{
    [Fact]
    public async Task TheSameSeedDealsTheSameGridAndShuffleAndAnotherSeedDoesNot()
    {
        var first = await Deal("--seed", "7");
        var again = await Deal("--seed", "7");
        var other = await Deal("--seed", "8");
        Assert.Equal(first, again);
        Assert.NotEqual(first.Grid, other.Grid);
        Assert.NotEqual(first.Tiles, other.Tiles);
    }

    [Fact]
    public async Task WithoutASeedRunsStayRandom()
    {
        var a = await Deal();
        var b = await Deal();
        Assert.NotEqual(a.Grid, b.Grid);
    }

    // The letters of the first word-search level and the order of the puzzle's tiles after its shuffle.
    private static async Task<(string Grid, string Tiles)> Deal(params string[] extra)
    {
        using var temp = new TempFolder();
        var options = CommandLine.Parse(["--headless", "--data-dir", temp.Path, .. extra], out var error)!;
        Assert.Null(error);
        var stderr = new StringWriter();
        var run = await AppRun.StartAsync(options, TextWriter.Null, stderr);
        Assert.NotNull(run);
        await using (run)
        {
            var e = run!.Engine;
            void StepUntil(Func<bool> done, string what)
            {
                Poll.TryUntil(done, () =>
                {
                    e.Step(1f / 60f);
                    run.AfterFrame();
                });
                Assert.True(done(), what + "\n" + stderr);
            }

            e.Scenes.LoadScene(WordSearchScenes.Loading);
            StepUntil(() => e.FindObjectOfType<GM>() is { isGameStarted: true }, "the word search");
            var gm = e.FindObjectOfType<GM>()!;
            var grid = string.Concat(gm.text.Cast<Mobrel.Engine.UI.Text?>().Select(t => t?.Content ?? "."));
            // Left while paused, as a child leaves it with Back: the puzzle that follows still mixes (in its own time).
            gm.PauseMenu();
            Assert.Equal(0f, e.Time.TimeScale);

            e.Scenes.LoadScene(PuzzleScenes.SCENE_NAME);
            StepUntil(() => e.Scenes.ActiveScene.Name == PuzzleScenes.SCENE_NAME, "the puzzle");
            e.Host.Post(PuzzleScenes.GAME_OBJECT_NAME, "ARKeyFromHost", Mobrel.Desktop.HostStandIn.Catalogue.PreferredPuzzleKey);
            var game = () => e.Find(PuzzleScenes.GAME_OBJECT_NAME)!.GetComponent<GameManager>()!;
            string Order() => string.Join(",", game().pieces.Select(p => p.SceneObject.Name));
            string solved = string.Join(",", Enumerable.Range(0, 16));
            StepUntil(() => game().pieces.Count == 16 && Order() != solved, "the shuffle");
            return (grid, Order());
        }
    }
}
