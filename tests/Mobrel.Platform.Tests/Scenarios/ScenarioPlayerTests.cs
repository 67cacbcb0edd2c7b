/*
 * Plays scripts against a simulated device and checks what reaches the input, the rig, the
 * tracking status and the app. Most tests build a device with TestDevice.Create, hand a script to
 * ScenarioRunner.Run and collect one entry a frame through afterFrame or TouchRecorder, so that a
 * list index or recorded number equals the script's frame. The last tests start a ScenarioPlayer
 * themselves, from a file or a parsed script, and step the engine by hand, because there the
 * start, the end and the player's events are what is checked.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Platform.Device;
using Mobrel.Platform.MarkerSdk;
using Mobrel.Platform.Scenarios;
using Mobrel.Platform.Tests.Support;

namespace Mobrel.Platform.Tests.Scenarios;

public class ScenarioPlayerTests
{
    /// <summary>Records the touches the module would see each frame.</summary>
    private sealed class TouchRecorder : Behaviour
    {
        /// <summary>
        /// One entry for each touch in each frame, so a frame without touches leaves a gap in the
        /// numbers, as frame 2 does in the touch test.
        /// </summary>
        public List<(int Frame, Touch Touch)> Seen { get; } = new();
        public List<(int Frame, Key Key)> Keys { get; } = new();
        private int frame;

        protected override void Update()
        {
            foreach (var t in Engine.Input.Touches) Seen.Add((frame, t));
            // Only these three keys are polled; a test that holds another key has to add it here
            // or it records nothing.
            foreach (var k in new[] { Key.P, Key.H, Key.Space }) if (Engine.Input.GetKey(k)) Keys.Add((frame, k));
            // Counted up after recording, so the first Update is frame 0. The numbers match the
            // script only if the recorder is added before the run and no frame is stepped in
            // between.
            frame++;
        }
    }

    private static TouchRecorder Recorder(GameEngine engine)
    {
        var o = engine.CreateObject("Recorder");
        // Without this a scene load would destroy the recorder along with the old scene's objects
        // and the record would stop.
        engine.Scenes.KeepAcrossLoads(o);
        return o.AddComponent<TouchRecorder>();
    }

    [Fact]
    public void Taps_drags_and_held_touches_reach_the_frame_input_with_their_phases()
    {
        var (engine, _, _) = TestDevice.Create();
        var rec = Recorder(engine);
        ScenarioRunner.Run(engine, """
            0 tap 100 200
            3 touch down 10 20
            4 touch move 30 20
            6 touch up 30 20
            6 hold space 2
            """);

        // A tap takes two frames, Began at 0 and Ended at 1. The finger put down at 3 gets no
        // command at frame 5, yet it must still be reported there, as Stationary where it last
        // was.
        var phases = rec.Seen.Select(s => (s.Frame, s.Touch.Phase, s.Touch.Position)).ToList();
        Assert.Equal(new[]
        {
            (0, TouchPhase.Began, new Vector2(100, 200)),
            (1, TouchPhase.Ended, new Vector2(100, 200)),
            (3, TouchPhase.Began, new Vector2(10, 20)),
            (4, TouchPhase.Moved, new Vector2(30, 20)),
            (5, TouchPhase.Stationary, new Vector2(30, 20)),
            (6, TouchPhase.Ended, new Vector2(30, 20)),
        }, phases);
        // The move goes from x 10 to x 30 with y unchanged, hence a delta of (20, 0).
        Assert.Equal(new Vector2(20, 0), rec.Seen.Single(s => s.Touch.Phase == TouchPhase.Moved).Touch.DeltaPosition);
        // Holding for 2 frames from frame 6 covers frames 6 and 7 and no more.
        Assert.Equal(new[] { (6, Key.Space), (7, Key.Space) }, rec.Keys);
    }

    [Fact]
    public void Poses_glides_and_turns_move_the_device_frame_by_frame()
    {
        var (engine, world, _) = TestDevice.Create();
        var positions = new List<Vector3>();
        var yaws = new List<float>();
        ScenarioRunner.Run(engine, """
            0 pose 0 1.4 -1.6 0 35
            1 glide 4 0.4 1.4 -1.6 0 35
            5 turn 2 90 0
            7 look 0 1.5 0 at 0 0.74 0.6
            """, afterFrame: _ =>
        {
            positions.Add(world.Rig.Position);
            yaws.Add(world.Rig.Yaw);
        });

        Assert.Equal(new Vector3(0, 1.4f, -1.6f), positions[0]);
        // The glide covers 0.4 m in four frames beginning with its own: frame 1 is already at 0.1
        // and frame 4 arrives at 0.4. The turn can therefore begin at frame 5 without overlapping
        // it.
        Assert.Equal(0.1f, positions[1].X, 4);
        Assert.Equal(0.4f, positions[4].X, 4);
        // Turning 90° to the right over two frames: 45° a frame (yaw grows to the left).
        Assert.Equal(315f, yaws[5], 3);
        Assert.Equal(270f, yaws[6], 3);
        // The look command at frame 7 is the last step, so the rig still holds its result once the
        // run is over.
        Assert.Equal(new Vector3(0, 1.5f, 0), world.Rig.Position);
        // 0.76 m down over 0.6 m ahead.
        Assert.Equal(MathF.Atan2(0.76f, 0.6f) * 180f / MathF.PI, world.Rig.Pitch, 3);
        Assert.Equal(0f, world.Rig.Yaw, 3);
    }

    [Fact]
    public void A_fast_glide_upsets_tracking_while_a_cut_does_not()
    {
        var (engine, world, _) = TestDevice.Create();
        TestDevice.LoadMarkerScene(engine);
        // Start-up is finished first, as INITIALIZING could otherwise stand in the status where
        // excessive motion is looked for.
        TestDevice.PastInitialising(engine);
        var statuses = new List<StatusInfo>();
        var sdk = MarkerArCamera.Find(engine)!;
        // The pose at frame 0 jumps at once. The glide goes 3 m along both x and z, about 4.24 m
        // in ten frames or 0.42 m a frame.
        ScenarioRunner.Run(engine, """
            0 pose 2 1.4 2 0 35
            10 glide 10 -1 1.4 -1 0 35
            """, afterFrame: _ => statuses.Add(sdk.DevicePose.Status.StatusInfo));

        Assert.All(statuses.Take(10), s => Assert.NotEqual(StatusInfo.EXCESSIVE_MOTION, s));
        // One frame with the status is enough here; neither the frame it begins in nor how long it
        // lasts is fixed.
        Assert.Contains(StatusInfo.EXCESSIVE_MOTION, statuses.Skip(10));
    }

    [Fact]
    public void Faults_statuses_images_and_resets_act_at_their_frames()
    {
        var (engine, world, _) = TestDevice.Create();
        var scene = TestDevice.LoadMarkerScene(engine);
        TestDevice.PastInitialising(engine);
        var log = new List<(int, TargetStatus)>();
        ScenarioRunner.Run(engine, """
            0 fault relocalizing on
            5 status LIMITED UNKNOWN
            6 status auto
            8 reset
            9 image fishpage limited
            9 fault ar-services on
            """, afterFrame: f => log.Add((f, scene.Sdk.DevicePose.Status)));

        // The fault is never switched off, so it shows whenever nothing outranks it: the forced
        // status hides it at frame 5, auto brings it back at 6, and the reset puts INITIALIZING
        // before it at 8.
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.RELOCALIZING), log[0].Item2);
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.UNKNOWN), log[5].Item2);
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.RELOCALIZING), log[6].Item2);
        Assert.Equal(new TargetStatus(Status.LIMITED, StatusInfo.INITIALIZING), log[8].Item2);
        // Both commands of frame 9 leave lasting state in the world, so it can be read after the
        // run.
        Assert.Contains("fishpage", world.LimitedImages);
        Assert.False(world.Settings.ArServicesInstalled);
    }

    [Fact]
    public void The_same_script_gives_the_same_run()
    {
        const string script = """
            0 pose 0 1.4 -1.6 0 50
            20 glide 60 0.5 1.4 -1.2 -20 55
            90 tap 270 400
            100 fault motion on
            110 fault motion off
            150 end
            """;
        // Each run builds its own device and scene, so nothing carries over. The trace holds every
        // frame's pose, status and automatic hit, and a placement stands before the line of the
        // frame it happened in; a null hit adds no text.
        string Run()
        {
            var (engine, world, _) = TestDevice.Create();
            var scene = TestDevice.LoadMarkerScene(engine);
            var trace = new System.Text.StringBuilder();
            scene.Positioning.ContentPlaced += o => trace.Append("placed ").Append(o.Transform.Position).Append('\n');
            ScenarioRunner.Run(engine, script, afterFrame: f => trace.Append(f).Append(' ').Append(world.Rig.Position).Append(' ').Append(scene.Sdk.DevicePose.Status).Append(' ').Append(scene.Finder.LastAutomaticHit?.Position).Append('\n'));
            return trace.ToString();
        }

        var first = Run();
        // Two runs that placed nothing could also be equal, so the trace must show that the tap at
        // frame 90 had its effect.
        Assert.Contains("placed", first, StringComparison.Ordinal);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void A_broken_script_file_is_logged_and_the_app_goes_on()
    {
        var (engine, _, log) = TestDevice.Create();
        var path = Path.Combine(Path.GetTempPath(), "mobrel-bad-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, "0 pose 1 2\n");
        try
        {
            // The format error does not reach the caller: it comes back as null and a log message,
            // and the frames run afterwards must not throw.
            Assert.Null(ScenarioPlayer.StartFromFile(engine, path));
            Assert.Contains(log.Messages, m => m.Contains("Scenario not started", StringComparison.Ordinal) && m.Contains("line 1", StringComparison.Ordinal));
            engine.Run(3, TestDevice.Dt);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_script_file_starts_and_plays_from_the_next_frame()
    {
        var (engine, world, _) = TestDevice.Create();
        var path = Path.Combine(Path.GetTempPath(), "mobrel-good-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, "0 pose 1 1.2 0 90 10\n");
        try
        {
            var player = ScenarioPlayer.StartFromFile(engine, path);
            Assert.NotNull(player);
            // Starting alone moves nothing in this test; the single step, at frame 0, is played
            // and the script finished within these two frames.
            engine.Run(2, TestDevice.Dt);
            Assert.True(player!.IsFinished);
            Assert.Equal(new Vector3(1, 1.2f, 0), world.Rig.Position);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void End_stops_the_script_and_quit_and_screenshot_are_passed_to_the_app()
    {
        var (engine, _, _) = TestDevice.Create();
        var shots = new List<string>();
        int quits = 0;
        var player = ScenarioPlayer.Start(engine, Scenario.Parse("""
            2 screenshot out/room #1.png
            4 quit
            9 log never
            """));
        // Subscribing after Start is early enough, because the first request comes at frame 2 and
        // no frame runs before engine.Run. The path keeps its " #1", so no comment is cut from it.
        player.ScreenshotRequested += shots.Add;
        player.QuitRequested += () => quits++;
        engine.Run(12, TestDevice.Dt);

        Assert.True(player.IsFinished);
        // Quit at frame 4 ends the script with the counter one past it. The other frames of the 12
        // leave it at 5, and the log step at 9 is not reached.
        Assert.Equal(5, player.Frame);
        Assert.Equal(new[] { "out/room #1.png" }, shots);
        Assert.Equal(1, quits);
    }
}
