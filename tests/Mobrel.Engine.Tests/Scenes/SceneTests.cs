/*
 * Exercises scene loading and object lookup on a real GameEngine, moved on by hand with Step.
 * LoadScene only files a request; the next Step opens the scene at its start, or OpenRequestedNow
 * does so at once when no frame is running. Recorder components write a journal of their
 * life-cycle calls, and the tests compare it to see in which frame and order things happened.
 */
using Mobrel.Engine.Core;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Tests.Core;

namespace Mobrel.Engine.Tests.Scenes;

public sealed class SceneTests
{
    /// <summary>
    /// Registration order gives the build index: First is 0 and Second is 1, which the tests use
    /// when they load by number. Nothing is loaded yet, so each test chooses when its first scene
    /// opens.
    /// </summary>
    private static GameEngine WithScenes(out MemoryLogSink log)
    {
        var e = new GameEngine();
        log = new MemoryLogSink();
        e.Log.AddSink(log);
        e.Scenes.Catalog.Register("First", ctx => ctx.Create("first-object").AddComponent<Recorder>().Label = "first");
        e.Scenes.Catalog.Register("Second", ctx => ctx.Create("second-object"));
        return e;
    }

    [Fact]
    public void LoadIsAppliedAtTheStartOfTheNextFrameAndReplacesTheScene()
    {
        var e = WithScenes(out _);
        var loaded = new List<string>();
        e.Scenes.SceneLoaded += s => loaded.Add($"{s.Name}#{s.BuildIndex}");
        e.Scenes.LoadScene("First");
        Assert.Equal("", e.Scenes.ActiveScene.Name);
        e.Step(0.1f);
        Assert.Equal("First", e.Scenes.ActiveScene.Name);
        var first = e.Find("first-object")!;
        var rec = first.GetComponent<Recorder>()!;
        // Built, created and started within the frame that opened it.
        Assert.Equal(new[] { "first:create", "first:enable", "first:start", "first:update", "first:late" }, rec.Journal);

        // Loads by index this time. The old object is still found until the next Step, since the
        // request alone changes nothing.
        e.Scenes.LoadScene(1);
        Assert.NotNull(e.Find("first-object"));
        e.Step(0.1f);
        Assert.Null(e.Find("first-object"));
        // The references taken earlier outlive the scene, which is how the destroyed flag and the
        // last journal entry can still be read.
        Assert.True(first.IsDestroyed);
        Assert.Contains("first:destroy", rec.Journal);
        Assert.NotNull(e.Find("second-object"));
        Assert.Equal(new[] { "First#0", "Second#1" }, loaded);
    }

    // The app builds its first scene before its first frame; inside a frame the request waits for the next one, as
    // every other load does, so a component's frame never sees its scene swapped under it.
    [Fact]
    public void ARequestedSceneOpensAtOnceBetweenFramesButWaitsInsideOne()
    {
        var e = WithScenes(out _);
        e.Scenes.LoadScene("First");
        e.Scenes.OpenRequestedNow();
        Assert.Equal("First", e.Scenes.ActiveScene.Name);
        var rec = e.Find("first-object")!.GetComponent<Recorder>()!;
        // Built now; started and updated by the first frame, as if the frame had opened it.
        Assert.Equal(new[] { "first:create", "first:enable" }, rec.Journal);
        e.Step(0.1f);
        Assert.Equal(new[] { "first:create", "first:enable", "first:start", "first:update", "first:late" }, rec.Journal);

        var opener = e.CreateObject("opener").AddComponent<InUpdate>();
        // Runs from Update, so both calls are made in the middle of a frame; OpenRequestedNow must
        // then leave the request waiting.
        opener.Act = () =>
        {
            e.Scenes.LoadScene("Second");
            e.Scenes.OpenRequestedNow();
        };
        e.Scenes.KeepAcrossLoads(opener.SceneObject);
        e.Step(0.1f);
        Assert.Equal("First", e.Scenes.ActiveScene.Name);
        // Cleared so that the coming frame files no new request; what opens Second is the one left
        // over from the frame before.
        opener.Act = null;
        e.Step(0.1f);
        Assert.Equal("Second", e.Scenes.ActiveScene.Name);
    }

    private sealed class InUpdate : Behaviour
    {
        public Action? Act;

        protected override void Update() => Act?.Invoke();
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurvive()
    {
        var e = WithScenes(out _);
        e.Scenes.LoadScene("First");
        e.Step(0.1f);
        var keeper = e.CreateObject("keeper");
        var rec = keeper.AddComponent<Recorder>();
        e.Scenes.KeepAcrossLoads(keeper);
        e.Scenes.LoadScene("Second");
        // The first of the two frames opens Second and the keeper is updated in both, hence two
        // entries. Its recorder was given no label, so they read plain "update".
        e.Run(2, 0.1f);
        Assert.Same(keeper, e.Find("keeper"));
        Assert.False(keeper.IsDestroyed);
        Assert.Equal(2, rec.Journal.Count(x => x == "update"));
    }

    [Fact]
    public void AsyncLoadReportsProgressThenOpens()
    {
        var e = WithScenes(out _);
        // With three frames asked for, the operation must be unfinished after the first two steps,
        // with progress rising, and complete at exactly 1 after the third, when the scene is open.
        e.Scenes.AsyncLoadFrames = 3;
        var op = e.Scenes.LoadSceneAsync("Second")!;
        var progress = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            e.Step(0.1f);
            progress.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress[0] < progress[1]);
        Assert.Equal("Second", e.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void UnknownScenesAreLoggedAndNothingChanges(string name)
    {
        var e = WithScenes(out var log);
        e.Scenes.LoadScene("First");
        e.Step(0.1f);
        e.Scenes.LoadScene(name);
        // Only indexes 0 and 1 exist, so 7 fails as the name does. Each bad request logs one
        // error, which makes the two counted below.
        e.Scenes.LoadScene(7);
        e.Step(0.1f);
        Assert.Equal("First", e.Scenes.ActiveScene.Name);
        Assert.Equal(2, log.Entries.Count(x => x.Level == LogLevel.Error));
    }

    [Fact]
    public void FindByTagReturnsActiveObjectsOnly()
    {
        var e = new GameEngine();
        var a = e.CreateObject("a");
        a.Tag = "Player";
        var b = e.CreateObject("b");
        b.Tag = "Player";
        a.SetActive(false);
        Assert.Same(b, e.FindWithTag("Player"));
        Assert.Equal(new[] { b }, e.FindAllWithTag("Player"));
        b.SetActive(false);
        Assert.Null(e.FindWithTag("Player"));
        // Both objects are inactive by now, so even a search for Transform finds nothing until
        // inactive ones are asked for. Another active object in this engine would break the check.
        Assert.Null(e.FindObjectOfType<Transform>());
        Assert.NotNull(e.FindObjectOfType<Transform>(includeInactive: true));
    }

    // A game paused by its own card and then left (the host's Back, a win card's menu) must not freeze the next
    // scene: its timed waits have to run.
    [Fact]
    public void LeavingAPausedSceneBringsNormalTimeBack()
    {
        var e = WithScenes(out _);
        e.Scenes.LoadScene("First");
        e.Step(0.1f);
        e.Time.TimeScale = 0f;
        e.Step(0.1f);
        Assert.Equal(0f, e.Time.DeltaTime);

        e.Scenes.LoadScene("Second");
        e.Step(0.1f);
        // Checked after the very frame that opens Second: the scale must be back at 1 early enough
        // for that frame's delta to be 0.1 rather than 0.
        Assert.Equal(1f, e.Time.TimeScale);
        Assert.Equal(0.1f, e.Time.DeltaTime, 5);
    }
}
