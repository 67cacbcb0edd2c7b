/*
 * Runs `press` script lines against a small scene and checks that they arrive as real touches.
 * Each test builds its own Stage, whose buttons record clicks and whose RayToucher records
 * colliders hit by a ray from the camera. ScenarioRunner plays a script frame by frame, so one
 * press can be followed from its target's name to the touch position and on to the click or hit.
 * Two tests skip the runner and ask PressTarget or Scenario.Parse directly.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Engine.UI;
using Mobrel.Platform.Scenarios;
using Mobrel.Platform.Steps;
using Mobrel.Platform.Tests.Support;

namespace Mobrel.Platform.Tests.Scenarios;

public class PressTests
{
    /// <summary>Counts the beginning touches whose ray from the main camera hits a collider, as a touched object would.</summary>
    private sealed class RayToucher : Behaviour
    {
        public List<string> Hits { get; } = new();

        protected override void Update()
        {
            var camera = Engine.FindMainCamera<Camera>()!;
            foreach (var t in Engine.Input.Touches)
            {
                // Only the Began phase counts, so a tap held over several frames adds one hit. The
                // name recorded is that of the object carrying the collider, not of its parent.
                if (t.Phase == TouchPhase.Began && Engine.Physics.Raycast(camera.ScreenPointToRay(t.Position), out var hit)) Hits.Add(hit.Collider.SceneObject.Name);
            }
        }
    }

    private sealed class Stage
    {
        public readonly GameEngine Engine;
        public readonly Mobrel.Engine.Logging.MemoryLogSink Log;
        public readonly List<string> Clicks = new();
        public readonly Button Next, Reset, Hidden, Offscreen;
        public readonly RayToucher Toucher;

        public Stage()
        {
            (Engine, _, Log) = TestDevice.Create();
            var canvas = UIFactory.Canvas(Engine);
            Next = UIFactory.Button(canvas.Transform, "Next", "Next", () => Clicks.Add("Next"));
            // Name and tag differ, so a script line that says NextButton can find this control
            // only by its tag.
            Next.SceneObject.Tag = "NextButton";
            ((RectTransform)Next.Transform).SetFixed(new Vector2(1, 0), new Vector2(300, 200), new Vector2(-200, 150));
            Reset = UIFactory.Button(canvas.Transform, "Reset", "Reset", () => Clicks.Add("Reset"));
            Reset.SceneObject.Tag = "ResetButton";
            ((RectTransform)Reset.Transform).SetFixed(new Vector2(0, 0), new Vector2(300, 200), new Vector2(200, 150));
            // An inactive control and one pushed off the screen are never pressed.
            Hidden = UIFactory.Button(canvas.Transform, "Hidden", "Hidden", () => Clicks.Add("Hidden"));
            Hidden.SceneObject.SetActive(false);
            // The object is named "Away", which is what a script must write and what the log
            // message quotes.
            Offscreen = UIFactory.Button(canvas.Transform, "Away", "Away", () => Clicks.Add("Away"));
            ((RectTransform)Offscreen.Transform).SetFixed(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(3000, 0));

            var cam = Engine.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            var cube = Engine.CreateObject("Cube");
            // The cube spans x -1.25 to -0.75 and the model's part sits at x 1, so a ray at one
            // cannot pass for a hit on the other.
            cube.Transform.Position = new Vector3(-1, 0.5f, 5);
            cube.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            // A model root found by its tag whose collider sits on a child.
            var model = Engine.CreateObject("Model");
            model.Tag = "Spawnable";
            var part = Engine.CreateObject("Part", model.Transform);
            // The root keeps the position it was created with, so a tap aimed at the root instead
            // of this child's collider would record no hit.
            part.Transform.Position = new Vector3(1, -0.5f, 5);
            part.AddComponent<BoxCollider>().Center = new Vector3(0, 0, 0);
            Toucher = Engine.CreateObject("Toucher").AddComponent<RayToucher>();
        }

        /// <summary>
        /// Gives the middle of the control's screen rectangle, in the same coordinates as touch
        /// positions, so the tests can compare the two without a tolerance.
        /// </summary>
        public Vector2 Centre(Button b)
        {
            var r = ((RectTransform)b.Transform).ScreenRect;
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }
    }

    [Fact]
    public void Press_taps_the_centre_of_a_control_by_name_or_tag_through_the_input_and_the_button_clicks()
    {
        var stage = new Stage();
        var began = new List<Vector2>();
        // A press lasts two frames, so these fill frames 0-1, 3-4 and 6-7 and each touch is over
        // before the next begins.
        ScenarioRunner.Run(stage.Engine, """
            0 press NextButton
            3 press Reset
            6 press NextButton
            """, afterFrame: _ =>
        {
            // A touch is in its Began phase for one frame, so reading the input after each frame
            // collects one position per press.
            foreach (var t in stage.Engine.Input.Touches) if (t.Phase == TouchPhase.Began) began.Add(t.Position);
        });

        Assert.Equal(new[] { "Next", "Reset", "Next" }, stage.Clicks);
        Assert.Equal(new[] { stage.Centre(stage.Next), stage.Centre(stage.Reset), stage.Centre(stage.Next) }, began);
        // A touch on a control is still a touch: it misses every collider here.
        Assert.Empty(stage.Toucher.Hits);
    }

    [Fact]
    public void Press_on_a_collider_object_taps_where_the_camera_sees_it()
    {
        var stage = new Stage();
        ScenarioRunner.Run(stage.Engine, """
            0 press Cube
            3 press Spawnable
            """);

        // The second press names the root's tag, yet the hit is "Part": the tap was aimed at the
        // collider below the tagged object.
        Assert.Equal(new[] { "Cube", "Part" }, stage.Toucher.Hits);
        Assert.Empty(stage.Clicks);
    }

    /// <summary>
    /// An inactive control is reported just like a name that does not exist, while "Away" is found
    /// and then refused for its position.
    /// </summary>
    [Theory]
    [InlineData("Nope", "no active control or collider object is named or tagged \"Nope\"")]
    [InlineData("Hidden", "no active control or collider object is named or tagged \"Hidden\"")]
    [InlineData("Away", "\"Away\" is off the screen")]
    public void A_press_that_finds_nothing_to_tap_is_logged_with_its_line_and_the_script_goes_on(string name, string problem)
    {
        var stage = new Stage();
        ScenarioRunner.Run(stage.Engine, $"""
            0 press {name}
            2 press NextButton
            """, afterFrame: _ => { });

        Assert.Contains(stage.Log.Messages, m => m.Contains("line 1: " + problem, StringComparison.Ordinal));
        // A single click shows both that the failed press touched no other button and that the
        // step at frame 2 still ran.
        Assert.Equal(new[] { "Next" }, stage.Clicks);
    }

    [Fact]
    public void A_control_named_so_wins_over_an_object_only_tagged_so_and_a_control_over_a_collider()
    {
        var stage = new Stage();
        // The cube is tagged like the reset control's name, and the next control is tagged like the cube's name.
        stage.Engine.Find("Cube")!.Tag = "Reset";
        stage.Next.SceneObject.Tag = "Cube";

        // Both the reset button, by name, and the cube, by tag, answer to "Reset"; the name
        // decides.
        Assert.True(PressTarget.TryFind(stage.Engine, "Reset", out var reset, out _));
        Assert.Equal(stage.Centre(stage.Reset), reset);
        // Here the cube matches by name and the button only by tag, yet the button wins: being a
        // control outranks the kind of match.
        Assert.True(PressTarget.TryFind(stage.Engine, "Cube", out var cube, out _));
        Assert.Equal(stage.Centre(stage.Next), cube);
        // A blank name is refused with a reason in the last out argument, not with an exception.
        Assert.False(PressTarget.TryFind(stage.Engine, " ", out _, out var why));
        Assert.Contains("needs the name", why, StringComparison.Ordinal);
    }

    [Fact]
    public void A_press_line_needs_a_name_and_lasts_as_long_as_a_tap()
    {
        // The name is the rest of the line, inner spaces included, once the comment and the blanks
        // before it are cut.
        var s = Scenario.Parse("4 press Main Camera Button  # the comment goes");
        Assert.Equal(ScenarioVerb.Press, s.Steps[0].Verb);
        Assert.Equal("Main Camera Button", Assert.IsType<PressStep>(s.Steps[0]).Name);
        // Length is the frame after the last one used: a press at 4 fills frames 4 and 5, giving
        // 6.
        Assert.Equal(6, s.Length);
        var ex = Assert.Throws<StepFormatException>(() => Scenario.Parse("0 press", "demo.txt"));
        Assert.Contains("'press' needs the name", ex.Message, StringComparison.Ordinal);
    }
}
