/*
 * Drives the colouring session through a simulated room, from a page lying on the table to its
 * colours on the model. Two calls named Play must be kept apart: rig.Play runs a timed script of
 * camera moves, paint and tracking changes, while rig.Mapping.Play is the press that captures the
 * page. StartDrawing names the page, the model then arrives over several frames, and a press takes
 * colours only once that model is there. The tests therefore step the engine until a condition
 * holds, often until isStart drops back to false, and wait separately for the files of a capture.
 */
using System.Numerics;
using System.Reflection;
using Mobrel.Engine.Core;
using Mobrel.Engine.Imaging;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Colouring;
using Mobrel.Platform.SessionFramework;

namespace Mobrel.Module.Tests.Colouring;

/// <summary>
/// The colouring session over the simulated room: the page the host names is found on the table, its model comes
/// from the colouring store and stands on it, follows its tracking, and Play puts the colours of the page (as the
/// phone's camera sees it) on the model, timing the whole capture.
/// </summary>
[Collection(ColouringCollection.Name)]
public sealed class ColourMappingSessionTests(ColouringStore store) : IClassFixture<ColouringStore>
{
    /// <summary>
    /// The match is exact: another case, a trailing space, a mere prefix or an empty name starts
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("fishpage", true)]
    [InlineData("Fishpage", false)]
    [InlineData("FISHPAGE", false)]
    [InlineData("fishpage ", false)]
    [InlineData("fish", false)]
    [InlineData("", false)]
    public void OnlyAnAddedPageWhoseNameIsExactlyTheHostsStartsADownload(string hostName, bool starts)
    {
        using var rig = new ColouringRig(store);
        var added = new List<string>();
        rig.Images.TrackedImagesChanged += a => added.AddRange(a.Added.Select(i => i.ReferenceImage.Name));

        rig.Mapping.StartDrawing(hostName);
        rig.Play($"0 {ColouringRig.LookAtFish}\n100 end");
        // Where no model is due the condition can't come true, so the wait is capped at 200
        // instead of running to its default limit.
        Steps.Until(rig.Engine, () => rig.Mapping.arContents is not null, cap: starts ? null : 200);

        // Shows that the tracker did find the page, so a missing model is down to the name and not
        // to a page out of view.
        Assert.Contains("fishpage", added);
        Assert.Equal(hostName, rig.Mapping.serverImgName);
        if (!starts)
        {
            // Even with a "Fishpage" bundle on the store: no request, no model.
            Assert.Null(rig.Mapping.arContents);
            Assert.Empty(rig.Mapping.imageToModelMap);
            return;
        }
        var model = rig.Mapping.arContents!;
        Assert.Equal("fishpage", model.Name);
        Assert.Null(model.Transform.Parent);
        Assert.Same(model, rig.Mapping.imageToModelMap["fishpage"]);
        // The page box: a box under the model, the printed page's size, and never seen.
        var box = rig.Mapping.cube!;
        Assert.Same(model.Transform, box.Transform.Parent);
        // The sides are those of an A4 sheet in metres, 0.21 by 0.297, and the box is 1 mm thick.
        // LossyScale is the size in the world, so a scale on the model above it would show here.
        Assert.Equal(new Vector3(0.21f, 0.001f, 0.297f), box.Transform.LossyScale);
        Assert.Same(rig.Manager.transparentMat, box.GetComponent<MeshRenderer>()!.Material);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AModelStandingOnItsTrackedPageCostsNoGarbageAFrame(bool live)
    {
        using var rig = new ColouringRig(store, live: live);
        var model = rig.FishOnItsPage();
        var image = rig.Images.Trackables.Single(i => i.ReferenceImage.Name == "fishpage");
        int updates = 0;
        rig.Images.TrackedImagesChanged += a => updates += a.Updated.Count;
        // These frames let one-time allocations happen before the measurement starts, such as
        // lists growing or code running for the first time.
        rig.Engine.Run(30, Steps.Dt);

        updates = 0;
        int liveUpdates = live ? rig.Live.Updates : 0;
        // Only allocations of this thread are counted, so this must run on the thread that steps
        // the engine. It is read last, directly before the measured frames, to keep the test's own
        // set-up out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Engine.Run(60, Steps.Dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Live, the model took a new live page every few frames, and that cost nothing either.
        if (live) Assert.True(rig.Live.Updates - liveUpdates >= 60 / LiveColouring.FramesBetweenUpdates - 1, $"{rig.Live.Updates - liveUpdates} live updates");

        // Every frame the page was updated and the model followed it.
        Assert.Equal(60, updates);
        Assert.Equal(TrackingState.Tracking, image.TrackingState);
        Assert.True(model.ActiveSelf);
        Assert.Equal(image.Transform.Position, model.Transform.Position);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TheModelFollowsThePageHidesWhileTrackingIsLimitedOrLostAndShowsAgainInPlace()
    {
        using var rig = new ColouringRig(store);
        var model = rig.FishOnItsPage();
        var image = rig.Images.Trackables.Single(i => i.ReferenceImage.Name == "fishpage");
        Assert.True(model.ActiveSelf);
        Assert.Equal(image.Transform.Position, model.Transform.Position);
        Assert.Equal(image.Transform.Rotation, model.Transform.Rotation);

        // Limited: hidden, but the pose keeps coming; the first full update shows it at once, in place.
        var poses = new List<(bool Active, Vector3 Position)>();
        // The script ends one step after tracking returns to normal, so a model that came back
        // late, or in a stale place, would fail the checks below.
        rig.Play(
            """
            0   image fishpage limited
            30  image fishpage normal
            31  end
            """);
        Assert.Equal(TrackingState.Tracking, image.TrackingState);
        Assert.True(model.ActiveSelf);
        Assert.Equal(image.Transform.Position, model.Transform.Position);
        // While tracking is limited the model is inactive yet still takes the image's position,
        // which is why it needs no jump when it is shown again.
        rig.Play("0 image fishpage limited\n5 end");
        Assert.False(model.ActiveSelf);
        Assert.Equal(image.Transform.Position, model.Transform.Position);
        rig.Play("0 image fishpage normal\n2 end");
        Assert.True(model.ActiveSelf);

        // Removed (out of view for longer than the tracker waits): hidden and kept in the map.
        rig.Play($"0 {ColouringRig.LookAway}\n60 end");
        Assert.False(model.ActiveSelf);
        Assert.DoesNotContain(rig.Images.Trackables, i => i.ReferenceImage.Name == "fishpage");
        Assert.Same(model, rig.Mapping.imageToModelMap["fishpage"]);

        // Seen again, the page is added anew: a further copy comes, and it is the one that follows the page.
        rig.Play($"0 {ColouringRig.LookAtFish}\n20 end");
        // A different object under the same key is the sign that the new copy has arrived; the
        // entry alone proves nothing, as the old one was kept.
        Assert.True(Steps.Until(rig.Engine, () => !ReferenceEquals(rig.Mapping.imageToModelMap["fishpage"], model)));
        // One more frame gives the session the chance to place and show the new copy before it is
        // inspected.
        rig.Engine.Step(Steps.Dt);
        var again = rig.Mapping.imageToModelMap["fishpage"];
        Assert.True(again.ActiveSelf);
        Assert.False(model.ActiveSelf);
        Assert.Same(again, rig.Mapping.arContents);
    }

    /// <summary>
    /// The reverse order of the other tests: the page is tracked first and named afterwards.
    /// Repeated naming must then still give one model, whereas naming a page twice before it is
    /// seen gives two downloads.
    /// </summary>
    [Fact]
    public void APageAlreadyInViewWhenStartDrawingArrivesCountsAsFoundOnce()
    {
        using var rig = new ColouringRig(store);
        // The page is found before the host names it: its "added" goes by unheard.
        rig.Play($"0 {ColouringRig.LookAtFish}\n10 end");
        Assert.True(Steps.Until(rig.Engine, () => rig.Images.Trackables.Any(i => i.ReferenceImage.Name == "fishpage" && i.TrackingState == TrackingState.Tracking)));
        // Further frames put the "added" change well into the past, so StartDrawing can't pick it
        // up and has to look at what is already tracked.
        for (int i = 0; i < 30; i++) rig.Engine.Step(Steps.Dt);

        rig.Mapping.StartDrawing("fishpage");
        // Named again while its model is on its way, and again once it stands there: no further copy.
        rig.Mapping.StartDrawing("fishpage");
        Assert.True(Steps.Until(rig.Engine, () => rig.Mapping.arContents is not null), "no model for a page already in view");
        rig.Mapping.StartDrawing("fishpage");
        for (int i = 0; i < 30; i++) rig.Engine.Step(Steps.Dt);

        var model = rig.Mapping.arContents!;
        Assert.True(model.ActiveInHierarchy);
        var image = rig.Images.Trackables.Single(i => i.ReferenceImage.Name == "fishpage");
        Assert.Equal(image.Transform.Position, model.Transform.Position);
        // Inactive objects are included, so a second copy that was merely hidden would be counted
        // too.
        Assert.Single(rig.Engine.FindObjectsOfType<Transform>(includeInactive: true), t => t.Name == "fishpage");
    }

    [Fact]
    public void APageFoundAgainShowsItsModelWithTheColoursItLastHad()
    {
        using var rig = new ColouringRig(store);
        rig.Play("0 paint fishpage red large 0.1 0.5 0.9 0.5 0.1 0.52 0.9 0.52\n1 end");
        var model = rig.FishOnItsPage();
        rig.Mapping.Play();
        Assert.True(Steps.Until(rig.Engine, () => !rig.Mapping.isStart));
        // The texture that the capture put on the model. It is kept by reference, to be compared
        // with what the next copy wears.
        var worn = model.Transform.Find("Paint")!.SceneObject.GetComponent<MeshRenderer>()!.Material!.MainTexture!;

        // Away for longer than the tracker waits, and back: the page is added anew and a further copy comes.
        rig.Play($"0 {ColouringRig.LookAway}\n60 end");
        rig.Play($"0 {ColouringRig.LookAtFish}\n20 end");
        Assert.True(Steps.Until(rig.Engine, () => !ReferenceEquals(rig.Mapping.imageToModelMap["fishpage"], model)));
        rig.Engine.Step(Steps.Dt);

        var again = rig.Mapping.imageToModelMap["fishpage"];
        Assert.True(again.ActiveInHierarchy);
        var paint = again.Transform.Find("Paint")!.SceneObject;
        // The very same texture object must be on the new copy although Play was not pressed
        // again: the colours are carried over and not captured anew.
        Assert.Same(worn, paint.GetComponent<MeshRenderer>()!.Material!.MainTexture);
        Assert.Same(paint, rig.Mapping.drawObj);
    }

    [Fact]
    public void StartDrawingTwiceHandlesEveryChangeTwiceSoTheLastOfTwoDownloadsBecomesTheModel()
    {
        using var rig = new ColouringRig(store);
        rig.Mapping.StartDrawing("fishpage");
        rig.Mapping.StartDrawing("fishpage");
        Assert.Equal(2, rig.Mapping.HandlerRegistrations);

        rig.Play($"0 {ColouringRig.LookAtFish}\n100 end");
        // Waiting for arContents would end at the first download. Which copy wins is settled only
        // when both are in the scene, so the wait counts the objects, hidden ones included.
        Assert.True(Steps.Until(rig.Engine, () => rig.Engine.FindObjectsOfType<Transform>(includeInactive: true).Count(t => t.Name == "fishpage") == 2));
        rig.Engine.Step(Steps.Dt);

        var models = rig.Engine.FindObjectsOfType<Transform>(includeInactive: true).Where(t => t.Name == "fishpage").Select(t => t.SceneObject).ToList();
        Assert.Equal(2, models.Count);
        var current = rig.Mapping.arContents!;
        Assert.Same(current, rig.Mapping.imageToModelMap["fishpage"]);
        Assert.Same(current.Transform, rig.Mapping.cube!.Transform.Parent);
        // The earlier copy stays in the scene, hidden, and is no longer moved.
        var earlier = models.Single(m => !ReferenceEquals(m, current));
        Assert.False(earlier.ActiveSelf);
        Assert.True(current.ActiveSelf);
        var before = earlier.Transform.Position;
        // Moving the camera keeps page updates coming; the superseded copy must react to none of
        // them, neither by moving nor by showing itself.
        rig.Play("0 look -0.2 1.15 0.15 at -0.27 0.74 0.6\n10 end");
        Assert.Equal(before, earlier.Transform.Position);
        Assert.False(earlier.ActiveSelf);
    }

    [Fact]
    public void PlayPutsTheColoursOfThePageOnTheModelAndShowsHowLongItTook()
    {
        using var rig = new ColouringRig(store);
        // A red band across the fish page, as the child's crayon would put it.
        rig.Play("0 paint fishpage red large 0.1 0.5 0.9 0.5 0.1 0.52 0.9 0.52\n1 end");
        var model = rig.FishOnItsPage();
        var paint = model.Transform.Find("Paint")!.SceneObject.GetComponent<MeshRenderer>()!;
        var printed = paint.Material!.MainTexture;
        // The two settings differ from each other and from the 1024 by 1024 result seen without
        // them, so the size of the texture tells which setting went to which side.
        rig.Mapping.realWidth = 300;
        rig.Mapping.realHeight = 500;

        rig.Mapping.Play();
        Assert.True(rig.Mapping.isStart);
        Assert.True(Steps.Until(rig.Engine, () => !rig.Mapping.isStart));
        rig.Engine.Step(Steps.Dt);

        var worn = paint.Material!.MainTexture!;
        Assert.NotSame(printed, worn);
        // Crossed: the width setting is the rectifier's height, the height setting its width.
        Assert.Equal((500, 300), (worn.Width, worn.Height));
        Assert.Same(model.Transform.Find("Paint")!.SceneObject, rig.Mapping.drawObj);
        // The band lies across the middle of the rectified page, white paper above it.
        var band = worn.GetPixel(250, 151);
        var paper = worn.GetPixel(250, 60);
        Assert.True(band.R > 0.6f && band.G < 0.35f && band.B < 0.35f, $"band {band}");
        Assert.True(paper.R > 0.85f && paper.G > 0.85f && paper.B > 0.85f, $"paper {paper}");
        // The label: milliseconds of frame time, no space before "ms"; the clock is back at zero.
        var text = rig.Mapping.timeText!.Content;
        Assert.EndsWith("ms", text);
        // The last two characters, "ms", are cut off, and the rest is parsed with invariant digits
        // because the label is written that way under any culture.
        Assert.True(float.Parse(text[..^2], System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.Equal(0f, rig.Mapping.time);
        Assert.False(rig.Mapping.isEnd);
    }

    [Fact]
    public void PlayTakesTheColoursInTheNextFrameSoTheDurationIsTheEnginesTimeAndRepeats()
    {
        // However long the worker takes, the frame after Play takes the page: a run of fixed frames shows the same
        // duration every time.
        var shown = new List<string>();
        // A new rig for each run keeps the first run's clock, model and textures out of the
        // second.
        for (int run = 0; run < 2; run++)
        {
            using var rig = new ColouringRig(store);
            rig.FishOnItsPage();
            rig.Mapping.Play();
            // Plain steps with no real time between them: if the session took the page whenever
            // the worker happened to finish, isStart could still be true after these three.
            for (int i = 0; i < 3; i++) rig.Engine.Step(Steps.Dt);
            Assert.False(rig.Mapping.isStart);
            shown.Add(rig.Mapping.timeText!.Content);
        }
        // Pressed between frames, the page is taken in the second: two frames of engine time, not a wall clock's.
        Assert.Equal(ARColorMapping.DurationText(2 * Steps.Dt), shown[0]);
        Assert.Equal(shown[0], shown[1]);
    }

    [Fact]
    public void BothFilesAreWrittenOnEveryCaptureAndTheSecondOverwritesTheFirst()
    {
        using var rig = new ColouringRig(store);
        rig.FishOnItsPage();
        rig.Mapping.Play();
        Assert.True(Steps.Until(rig.Engine, () => !rig.Mapping.isStart));
        // The files are written apart from the frame that puts the colours on the model, so
        // isStart turning false doesn't mean they are complete. Reading them before this wait
        // could find them missing or half written.
        Assert.True(CaptureFiles.Of(rig.Engine).WaitWritten(TimeSpan.FromSeconds(30)));
        var firstTemp = File.ReadAllBytes(rig.TempFile);
        var firstResult = File.ReadAllBytes(rig.ResultFile);
        var capture = ImageCodec.DecodeToTexture(firstTemp, out _)!;
        Assert.Equal((540, 960), (capture.Width, capture.Height));
        Assert.Equal((1024, 1024), Size(firstResult));

        // A different viewpoint makes the second picture differ from the first; from the same
        // spot, equal bytes could not tell an overwrite from a write that never happened.
        rig.Play("0 look -0.2 1.1 0.2 at -0.27 0.74 0.6\n20 end");
        rig.Mapping.Play();
        Assert.True(Steps.Until(rig.Engine, () => !rig.Mapping.isStart));
        Assert.True(CaptureFiles.Of(rig.Engine).WaitWritten(TimeSpan.FromSeconds(30)));
        Assert.NotEqual(firstTemp, File.ReadAllBytes(rig.TempFile));
        var secondResult = File.ReadAllBytes(rig.ResultFile);
        Assert.NotEqual(firstResult, secondResult);
        Assert.Equal((1024, 1024), Size(secondResult));
        // Nothing but the two names may be in the folder, so a numbered copy or a leftover working
        // file fails here. Both sides are sorted because GetFiles promises no order.
        Assert.Equal(new[] { rig.TempFile, rig.ResultFile }.Order(), Directory.GetFiles(rig.DataPath).Order());
    }

    [Fact]
    public void LinksAtTheTwoFileNamesAreReplacedByFilesOfTheirOwnAndTheirTargetsKeepWhatTheyHeld()
    {
        using var rig = new ColouringRig(store);
        var outside = Directory.CreateTempSubdirectory("mobrel-not-the-apps-").FullName;
        try
        {
            var targets = new[] { Path.Combine(outside, "notes.txt"), Path.Combine(outside, "photo.jpg") };
            foreach (var t in targets) File.WriteAllText(t, "someone else's");
            // The links must stand before the first capture, as they take the place of the files
            // that it would otherwise create.
            File.CreateSymbolicLink(rig.TempFile, targets[0]);
            File.CreateSymbolicLink(rig.ResultFile, targets[1]);

            rig.FishOnItsPage();
            rig.Mapping.Play();
            Assert.True(Steps.Until(rig.Engine, () => !rig.Mapping.isStart));
            Assert.True(CaptureFiles.Of(rig.Engine).WaitWritten(TimeSpan.FromSeconds(30)));

            Assert.All(targets, t => Assert.Equal("someone else's", File.ReadAllText(t)));
            foreach (var name in new[] { rig.TempFile, rig.ResultFile })
            {
                // LinkTarget is null for a plain file but also for one that doesn't exist, so the
                // next line decodes the content to prove that a real picture is there.
                Assert.Null(new FileInfo(name).LinkTarget);
                Assert.True(ImageCodec.DecodeToTexture(File.ReadAllBytes(name), out _) is not null, name);
            }
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void PlayPressedTwiceBeforeTheFirstResultCapturesTwiceAndTheClockRunsOnFromTheFirstPress()
    {
        using var rig = new ColouringRig(store);
        rig.FishOnItsPage();
        // The wrapper goes around the engine's own capture service, so that the presses are
        // counted while pictures are still taken. It has to be in place before the first press.
        var capture = new CountingCapture(rig.Engine.GetService<ICaptureService>());
        rig.Engine.SetService<ICaptureService>(capture);

        rig.Mapping.Play();
        rig.Engine.Step(Steps.Dt);
        rig.Engine.Step(Steps.Dt);
        float afterTwoFrames = rig.Mapping.time;
        rig.Mapping.Play();

        Assert.Equal(2, capture.Captures);
        // A clock still at zero would let the next check pass even if the second press had reset
        // it.
        Assert.True(afterTwoFrames > 0);
        Assert.True(rig.Mapping.time >= afterTwoFrames, "the second press reset the clock");
        Assert.True(Steps.Until(rig.Engine, () => rig.Mapping.timeText!.Content.EndsWith("ms", StringComparison.Ordinal)));
        float shown = float.Parse(rig.Mapping.timeText!.Content[..^2], System.Globalization.CultureInfo.InvariantCulture);
        // The clock runs in seconds and the label in milliseconds, hence the factor of 1000.
        Assert.True(shown >= afterTwoFrames * 1000, $"shown {shown}ms, first press {afterTwoFrames * 1000}ms ago at least");
    }

    [Fact]
    public void PlayBeforeAnyModelOnlyStartsTheClockAndALaterCapturesTimeIncludesTheWait()
    {
        using var rig = new ColouringRig(store);
        rig.Mapping.Play();
        Assert.True(rig.Mapping.isStart);
        // With no model there is nothing to capture, so the press writes no file; it only sets
        // isStart, and the clock then runs through the whole wait for the model.
        Assert.False(File.Exists(rig.TempFile));
        rig.FishOnItsPage();
        float waited = rig.Mapping.time;
        Assert.True(waited > 1f, $"clock at {waited}s");
        // This press captures but must not restart the clock, so the label covers the time from
        // the first one.
        rig.Mapping.Play();
        Assert.True(Steps.Until(rig.Engine, () => !rig.Mapping.isStart));
        rig.Engine.Step(Steps.Dt);
        float shown = float.Parse(rig.Mapping.timeText!.Content[..^2], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(shown >= waited * 1000);
    }

    /// <summary>
    /// Seconds times 1000, rounded to one decimal that is dropped when it is zero: 1/30 s is 33.33
    /// and gives "33.3ms", 1/60 s gives "16.7ms", and 0.00004 s is 0.04 and gives "0ms". 12.25 s
    /// gives "12250ms" with no group separator.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1500ms")]
    [InlineData(0.0625f, "62.5ms")]
    [InlineData(0f, "0ms")]
    [InlineData(12.25f, "12250ms")]
    [InlineData(1f / 30f, "33.3ms")]
    [InlineData(1f / 60f, "16.7ms")]
    [InlineData(0.00004f, "0ms")]
    public void TheDurationIsMillisecondsWithInvariantDigitsAndNoSpaceBeforeMs(float seconds, string expected)
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Whatever the culture of the thread says about decimal commas.
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = " ";
            System.Globalization.CultureInfo.CurrentCulture = comma;
            Assert.Equal(expected, ARColorMapping.DurationText(seconds));
        }
        finally
        {
            // The culture belongs to the thread, and later tests on it would otherwise inherit the
            // decimal comma.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void ACaptureGivesAHiddenModelBackHiddenAndAFailedCaptureLeavesEverythingAsItWas()
    {
        using var rig = new ColouringRig(store);
        var model = rig.FishOnItsPage();
        var camera = rig.Engine.FindMainCamera<Camera>()!;

        // Tracking limited: the model is hidden, and the capture must not show it again.
        rig.Play("0 image fishpage limited\n3 end");
        Assert.False(model.ActiveSelf);
        rig.Mapping.Play();
        // Checked right after the press and again once the colours are taken, since either moment
        // could bring the model back into view by mistake.
        Assert.False(model.ActiveSelf);
        Assert.True(Steps.Until(rig.Engine, () => !rig.Mapping.isStart));
        Assert.False(model.ActiveSelf);

        // A capture that fails mid-way: logged; the model, the camera's target and the frame carry on.
        rig.Play("0 image fishpage normal\n3 end");
        Assert.True(model.ActiveSelf);
        var capture = new CountingCapture(rig.Engine.GetService<ICaptureService>()) { FailNext = new InvalidOperationException("read-back failed") };
        rig.Engine.SetService<ICaptureService>(capture);
        // The capture throws inside this call, yet Play must return normally: an exception
        // escaping from it would end the test here.
        rig.Mapping.Play();
        Assert.True(model.ActiveSelf);
        // A null target means that the camera draws to the screen again; left on the capture's
        // texture, it would draw no further frames there.
        Assert.Null(camera.TargetTexture);
        Assert.Contains(rig.Errors, m => m.Contains("the colours could not be taken", StringComparison.Ordinal));
        rig.Mapping.Play();
        // The failed attempt is included in the two, so the press after a failure really did
        // capture again.
        Assert.Equal(2, capture.Captures);
        Assert.True(Steps.Until(rig.Engine, () => !rig.Mapping.isStart));
    }

    [Fact]
    public void TheColoursGoToTheCapturedModelsTaggedObjectNotALeftoverEarlierInTheScene()
    {
        using var rig = new ColouringRig(store);
        // This object bears the same tag as the model's paint object and was created before it, so
        // a search of the whole scene by tag could come upon it first.
        var leftover = rig.Engine.CreateObject("Leftover");
        leftover.Tag = ARColorMapping.ColoringTag;
        var leftoverMaterial = new Material("leftover") { MainTexture = new Texture2D(2, 2) };
        leftover.AddComponent<MeshRenderer>().Material = leftoverMaterial;
        leftover.SetActive(false);
        var model = rig.FishOnItsPage();

        rig.Mapping.Play();
        Assert.True(Steps.Until(rig.Engine, () => !rig.Mapping.isStart));

        Assert.Same(model.Transform.Find("Paint")!.SceneObject, rig.Mapping.drawObj);
        // The leftover keeps its own 2 by 2 texture; a rectified page would have replaced it with
        // a far larger one.
        Assert.Equal((2, 2), (leftoverMaterial.MainTexture!.Width, leftoverMaterial.MainTexture.Height));
    }

    [Fact]
    public void WithoutTheNativeRectifierPlaySaysSoAndNothingChanges()
    {
        using var rig = new ColouringRig(store);
        var model = rig.FishOnItsPage();
        var material = model.Transform.Find("Paint")!.SceneObject.GetComponent<MeshRenderer>()!.Material;
        MobrelManager.NativeDisabled = true;
        try
        {
            rig.Mapping.Play();
            // A fixed number of frames, as isStart stays true without a result and waiting for it
            // to drop would only run into the limit.
            for (int i = 0; i < 20; i++) rig.Engine.Step(Steps.Dt);
        }
        finally
        {
            // The switch is static and outlives this test, so it is put back even when an
            // assertion or a step throws.
            MobrelManager.NativeDisabled = false;
        }
        Assert.Contains(MobrelManager.MissingLibraryLog, rig.Errors);
        Assert.True(rig.Mapping.isStart);
        // The writer must be done before the file is looked for, or its absence could merely mean
        // that it had not been written yet.
        Assert.True(CaptureFiles.Of(rig.Engine).WaitWritten(TimeSpan.FromSeconds(30)));
        Assert.Same(material, model.Transform.Find("Paint")!.SceneObject.GetComponent<MeshRenderer>()!.Material);
        // The unrectified capture is not left where the result belongs.
        Assert.False(File.Exists(rig.ResultFile));
    }

    [Theory]
    [InlineData(6, "the result could not be written")]
    [InlineData(8, "could not be removed")]
    public void ARectificationThatFailedPutsNothingOnTheModelWhateverPictureIsAtItsPath(int status, string reason)
    {
        using var rig = new ColouringRig(store);
        var model = rig.FishOnItsPage();
        var paint = model.Transform.Find("Paint")!.SceneObject.GetComponent<MeshRenderer>()!;
        var material = paint.Material;
        // As in a data folder that takes no changes: the rectifier could neither write its page nor remove what is
        // at the path, so a picture that is no page of this capture is still there when it returns.
        ColorMapNative.StandIn = path =>
        {
            // The picture is written only if the path is free, and its 64 by 64 size is not one
            // that the session asked for.
            if (!File.Exists(path)) File.WriteAllBytes(path, ImageCodec.EncodeJpeg(new Texture2D(64, 64), 75));
            return status;
        };
        try
        {
            rig.Mapping.Play();
            // Frames with real time between them, long enough for a read-back to arrive were there one.
            Assert.False(Steps.Until(rig.Engine, () => !rig.Mapping.isStart, cap: 300), "the colours were taken from a failed rectification");
        }
        finally
        {
            ColorMapNative.StandIn = null;
        }

        Assert.Same(material, paint.Material);
        Assert.True(rig.Mapping.isStart);
        Assert.False(rig.Mapping.isEnd);
        // The entry must carry both the general line and the reason that goes with this status, so
        // a failure logged with the wrong cause is caught.
        Assert.Contains(rig.Log.Entries, e => e.Message.StartsWith("Colouring: the page rectifier gave no page (", StringComparison.Ordinal) && e.Message.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void ResetARSessionResetsTrackingAndTheAddedPageBringsAFurtherCopy()
    {
        using var rig = new ColouringRig(store);
        var model = rig.FishOnItsPage();
        // The argument has no effect on the page name: "fishpage" stays set, so the session goes
        // on without another StartDrawing.
        rig.Mapping.ResetARSession("ignored");
        Assert.Contains(ARColorMapping.ResetLog, rig.Log.Messages);
        Assert.Equal("fishpage", rig.Mapping.serverImgName);
        // The script changes nothing in the room; it only lets time pass in which the reset
        // tracker can find the page again.
        rig.Play("0 log wait\n150 end");
        Assert.True(Steps.Until(rig.Engine, () => !ReferenceEquals(rig.Mapping.arContents, model)));
    }

    [Fact]
    public void TheHandlersGoWithTheComponentAndAKeeperThatRemovedItselfIsNeverUsed()
    {
        using var rig = new ColouringRig(store);
        // A second manager, as a second session keeper would bring, removing itself in its first frame.
        var extra = rig.Engine.CreateObject("Extra Keeper").AddComponent<ArTrackedImageManager>();
        // The mapping now refers to a manager that is destroyed on the next line. StartDrawing has
        // to notice this and subscribe to the live one, or its handlers would hang on an object
        // that reports nothing.
        rig.Mapping.imageManager = extra;
        rig.Engine.Destroy(extra.SceneObject);
        rig.Mapping.StartDrawing("fishpage");
        rig.Mapping.StartDrawing("fishpage");
        Assert.Same(rig.Images, rig.Mapping.imageManager);
        // Two calls of StartDrawing make two subscriptions, and both have to be gone once the
        // component is destroyed.
        Assert.Equal(2, Subscribers(rig.Images));

        rig.Engine.Destroy(rig.Mapping);
        // The count is taken after a frame, so that the destruction and its clean-up have run.
        rig.Engine.Step(Steps.Dt);
        Assert.Equal(0, Subscribers(rig.Images));
    }

    [Fact]
    public void InstanceIsTheLiveManagerOfTheAskingEngineOrNone()
    {
        using var rig = new ColouringRig(store);
        using var other = new ColouringRig(store);
        Assert.Same(rig.Manager, MobrelManager.Instance(rig.Engine));
        Assert.Same(other.Manager, MobrelManager.Instance(other.Engine));
        // Asked a second time after the other engine's manager was looked up, to show that one
        // engine's answer doesn't displace the other's.
        Assert.Same(rig.Manager, MobrelManager.Instance(rig.Engine));

        rig.Engine.Destroy(rig.Manager.SceneObject);
        rig.Engine.Step(Steps.Dt);
        // A destroyed manager must not be handed out from an earlier lookup; the answer is null
        // until a new one is added, which the next lines check.
        Assert.Null(MobrelManager.Instance(rig.Engine));
        var again = rig.Engine.CreateObject("MobrelManager").AddComponent<MobrelManager>();
        Assert.Same(again, MobrelManager.Instance(rig.Engine));
        Assert.Same(other.Manager, MobrelManager.Instance(other.Engine));
    }

    [Fact]
    public void ADownloadThatFailsLogsItsLineAndLeavesTheSessionWatching()
    {
        using var rig = new ColouringRig(store, s => s.PageNames = ["brokenpage"]);
        rig.Mapping.StartDrawing("brokenpage");
        rig.Play("0 look -0.27 1.15 0.15 at -0.27 0.74 0.6\n100 end");
        Assert.True(Steps.Until(rig.Engine, () => rig.Errors.Any()));
        // The whole list is compared, so a second error, or another reason after the fixed text,
        // fails the test.
        Assert.Equal([ARColorMapping.NoBundleLog + " (the data is not a zip archive)"], rig.Errors);
        Assert.Null(rig.Mapping.arContents);

        // The new address is used by the next download without another StartDrawing. The reset
        // makes the page count as added again, which starts that download in the same session.
        rig.Mapping.serverURL = "http://127.0.0.1:9/nothing/";
        rig.Mapping.ResetARSession("");
        rig.Play("0 log wait\n150 end");
        Assert.True(Steps.Until(rig.Engine, () => rig.Errors.Count() == 2));
        // The request address is serverURL followed directly by the page name and "-Android",
        // which is why serverURL has to end in a slash.
        Assert.StartsWith(ARColorMapping.DownloadFailedLog + "http://127.0.0.1:9/nothing/brokenpage-Android", rig.Errors.Last());
    }

    private static (int W, int H) Size(byte[] jpeg)
    {
        var t = ImageCodec.DecodeToTexture(jpeg, out var error);
        // Checked before the size is read, so that bytes which are no picture fail with the
        // decoder's own message and not with a null reference.
        Assert.True(t is not null, error);
        return (t!.Width, t.Height);
    }

    private static int Subscribers(ArTrackedImageManager manager)
    {
        // An event can't be read from outside its class, so the delegate is fetched from the
        // private field that bears the event's name. The field is null when nobody is subscribed,
        // which counts as 0.
        var field = typeof(ArTrackedImageManager).GetField(nameof(ArTrackedImageManager.TrackedImagesChanged), BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (field.GetValue(manager) as Delegate)?.GetInvocationList().Length ?? 0;
    }
}

/// <summary>
/// Test classes that name this collection run one after another and not in parallel. It carries no
/// fixture of its own: the store comes to the test class through IClassFixture.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ColouringCollection
{
    // One at a time: the tests flip a thread-static switch and share the store's port.
    public const string Name = "Colouring";
}
