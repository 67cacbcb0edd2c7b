/*
 * Checks how a script's press step waits for a control, taps it over several frames and holds back
 * the steps after it. Run joins a shell, a ScriptPlayer fed from script text and the records the
 * assertions read. A test adds its buttons and calls Frames, which steps the engine, the player
 * and the session in that order and notes touches, clicks and language as it goes.
 */
using System.Numerics;
using Mobrel.Desktop.HostStandIn;
using Mobrel.Desktop.Tests.Shell;
using Mobrel.Engine.Input;
using Mobrel.Engine.Logging;
using Mobrel.Engine.UI;

namespace Mobrel.Desktop.Tests.HostStandIn;

public sealed class ScriptPressTests
{
    private sealed class Run
    {
        public readonly ShellRig Rig = new ShellRig().PastSplash();
        public readonly LogWatch Watch = new();
        public readonly MemoryLogSink Log = new();
        public readonly ScriptPlayer Player;
        public readonly List<string> Clicks = new();
        public readonly List<(int Clicks, string Language)> AfterEachFrame = new();
        public readonly List<Touch> Touches = new();

        public Run(string script)
        {
            // The field initializers have already taken the rig past its splash, so neither sink
            // sees what was logged until then. The same Watch goes to the log and to the player,
            // which is how the player gets to know of log entries.
            Rig.Engine.Log.AddSink(Watch);
            Rig.Engine.Log.AddSink(Log);
            Player = new ScriptPlayer("test", Rig.Shell, Watch);
            Player.EnqueueAll(HostScript.Parse(script, out var errors));
            Assert.Empty(errors);
        }

        public Button AddButton(string name, string tag, Vector2 position)
        {
            // Over the shell's catalogue, which would take the tap as a finger's.
            var canvas = UIFactory.Canvas(Rig.Engine, "Test Canvas", sortingOrder: 2000);
            var b = UIFactory.Button(canvas.Transform, name, name, () => Clicks.Add(name));
            // Name and tag are kept apart on purpose of the lookup: "press NextButton" finds the
            // object named "Next" by its tag, while "press Reset" finds its button by name.
            b.SceneObject.Tag = tag;
            ((RectTransform)b.Transform).SetFixed(new Vector2(0.5f, 0), new Vector2(300, 200), position);
            return b;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The engine steps first, so Touches holds what this frame saw. A tap the player
                // asks for in its Tick is recorded in a later pass at the earliest.
                Rig.Engine.Step(1f / 60f);
                Touches.AddRange(Rig.Engine.Input.Touches);
                Player.Tick(Rig.Engine.Time.UnscaledTimeExact);
                Rig.Shell.Session.Tick();
                // Taken after the player and the session have run, so a language change stands
                // beside the number of clicks that had happened by the end of that same frame.
                AfterEachFrame.Add((Clicks.Count, Rig.Shell.Language));
            }
        }
    }

    [Fact]
    public void Press_waits_for_the_control_taps_its_centre_as_a_finger_and_holds_the_script_until_the_click()
    {
        var run = new Run("""
            press NextButton
            language fr
            press Reset
            language es
            """);
        run.Frames(5);
        // Nothing of that name yet: the script waits and nothing is touched.
        Assert.Empty(run.Touches);
        // Still "en" after five frames: "language fr" is held behind the press that has no control
        // yet.
        Assert.Equal("en", run.Rig.Shell.Language);

        var next = run.AddButton("Next", "NextButton", new Vector2(200, 200));
        run.AddButton("Reset", "ResetButton", new Vector2(-200, 200));
        run.Frames(10);

        Assert.Equal(new[] { "Next", "Reset" }, run.Clicks);
        Assert.Equal("es", run.Rig.Shell.Language);
        // A step after a press runs only once its click has happened.
        Assert.DoesNotContain(run.AfterEachFrame, f => f.Language == "fr" && f.Clicks < 1);
        // "language es" follows both presses, so a frame that shows es must already count two
        // clicks.
        Assert.DoesNotContain(run.AfterEachFrame, f => f.Language == "es" && f.Clicks < 2);
        var r = ((RectTransform)next.Transform).ScreenRect;
        // The first press gives the first two recorded touches, Began and then Ended, both at the
        // centre of the button's screen rectangle with nothing between them.
        Assert.Equal((TouchPhase.Began, r.Center), (run.Touches[0].Phase, run.Touches[0].Position));
        Assert.Equal((TouchPhase.Ended, r.Center), (run.Touches[1].Phase, run.Touches[1].Position));
        Assert.True(run.Player.Idle);
        Assert.False(run.Rig.Shell.ScriptFailed);
    }

    [Fact]
    public void A_press_whose_control_never_shows_stops_the_script_and_says_why()
    {
        var run = new Run("""
            press Nowhere
            language fr
            """);
        run.Player.WaitTimeout = TimeSpan.FromMilliseconds(30);
        // The sleep lets real time pass along with frame time. 200 rounds give at least 200 ms,
        // well over the 30 ms timeout, and bound the loop should the player never give up.
        for (int i = 0; i < 200 && !run.Rig.Shell.ScriptFailed; i++)
        {
            run.Frames(1);
            Thread.Sleep(1);
        }

        Assert.True(run.Rig.Shell.ScriptFailed);
        // The step after the failed press must not run, so the language stays as it was.
        Assert.Equal("en", run.Rig.Shell.Language);
        // Both parts have to stand in one message: which press gave up, and what it was looking
        // for.
        Assert.Contains(run.Log.Messages, m => m.Contains("press Nowhere gave up", StringComparison.Ordinal)
            && m.Contains("no active control or collider object is named or tagged \"Nowhere\"", StringComparison.Ordinal));
    }
}
