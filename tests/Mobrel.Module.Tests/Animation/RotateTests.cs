/*
 * Runs the Rotate component inside a small live engine and checks how a speed text becomes a
 * rotation vector, how that vector turns an object over several frames, and how a touch on a
 * collider reaches the host. Rig wires scripted input, a log sink and a list of host messages,
 * builds a camera and a cube, and runs one frame, so a test starts from a scene already in motion.
 * Tests then post host messages, call the component or script touches, and step the engine before
 * reading whatever depends on frames.
 */
using System.Globalization;
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Input;
using Mobrel.Engine.Logging;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Animation;

namespace Mobrel.Module.Tests.Animation;

public sealed class RotateTests
{
    private sealed class Rig
    {
        public readonly GameEngine Engine = new();
        public readonly ScriptedInput Input = new();
        public readonly MemoryLogSink Log = new();
        public readonly List<string> ToHost = new();
        public readonly SceneObject Cube;
        public readonly Rotate Rotate;
        public readonly Camera Camera;

        public Rig()
        {
            // Input, log and host listener are attached before any object is created, so nothing
            // the first frame logs or sends is missed.
            Engine.Input.Source = Input;
            Engine.Log.AddSink(Log);
            Engine.Host.MessageToHost += ToHost.Add;
            var cam = Engine.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            Camera = cam.AddComponent<Camera>();
            Cube = Engine.CreateObject("Cube");
            Cube.Transform.Position = new Vector3(0, 0, 4);
            Cube.AddComponent<BoxCollider>();
            Rotate = Cube.AddComponent<Rotate>();
            Engine.Run(1);
        }

        public Vector2 CubeOnScreen
        {
            get
            {
                // The projected point also carries depth, which a touch has no use for, so just X
                // and Y are kept.
                var p = Camera.WorldToScreenPoint(Cube.Transform.Position);
                return new Vector2(p.X, p.Y);
            }
        }
    }

    [Fact]
    public void A_speed_of_two_spins_240_degrees_a_second_about_each_own_axis()
    {
        var rig = new Rig();
        rig.Engine.Host.Post("Cube", "SetRotationSpeed", "2");
        // A posted message waits for a step. One of zero length delivers it without letting time
        // pass.
        rig.Engine.Step(0f);
        Assert.Equal(new Vector3(2, 2, 2), rig.Rotate.RotateAmount);

        // Any turn left by earlier frames is dropped, so the three steps below account for the
        // whole rotation.
        rig.Cube.Transform.LocalRotation = Quaternion.Identity;
        for (int i = 0; i < 3; i++) rig.Engine.Step(0.1f);

        // Each frame turns 24° about each of the object's own axes, after what it had turned already.
        var step = MathUtil.Euler(24, 24, 24);
        var expected = step * step * step;
        // A quaternion and its negative stand for the same rotation, hence the absolute value; a
        // dot product near 1 means equal orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Cube.Transform.LocalRotation)) > 0.99999f);
    }

    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData(" -1 ", -1f)]
    [InlineData("1e1", 10f)]
    [InlineData("0", 0f)]
    public void The_speed_is_read_with_a_dot_whatever_the_device_language(string text, float speed)
    {
        var culture = CultureInfo.CurrentCulture;
        // A device whose numbers are written "2,5" and "1.000" (as in French or Spanish).
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        // Parsed under this culture, "2.5" would read as 25, because the dot is its group
        // separator.
        CultureInfo.CurrentCulture = comma;
        try
        {
            var rig = new Rig();
            rig.Rotate.SetRotationSpeed(text);
            Assert.Equal(new Vector3(speed), rig.Rotate.RotateAmount);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("fast")]
    [InlineData("")]
    [InlineData("2,5")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e999")]
    [InlineData("3\nRotate: forged line")]
    public void A_text_that_is_no_number_is_refused_in_the_log_and_the_speed_kept(string text)
    {
        var rig = new Rig();
        rig.Rotate.SetRotationSpeed("1.5");
        // The valid 1.5 comes first so that a refused text has a known speed to leave in place.
        rig.Rotate.SetRotationSpeed(text);

        Assert.Equal(new Vector3(1.5f), rig.Rotate.RotateAmount);
        var error = Assert.Single(rig.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("is not a number; the speed stays 1.5", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void A_finger_coming_down_on_a_collider_tells_the_host_once_per_rotate_component()
    {
        var rig = new Rig();
        var second = rig.Engine.CreateObject("Planet");
        // Planet has no collider, yet it doubles the messages: the count follows the Rotate
        // components, not the objects touched.
        second.AddComponent<Rotate>();
        rig.Engine.Run(1);

        var onCube = rig.CubeOnScreen;
        rig.Input.Tap(onCube);
        rig.Engine.Run(2);
        Assert.Equal(["The cube feels touched.", "The cube feels touched."], rig.ToHost);

        // Only the beginning of a touch counts, and only on a collider.
        rig.ToHost.Clear();
        // One Began heard by two components gives 2; if all four phases counted, it would be 8.
        rig.Input.Touches(new Touch(0, onCube, Vector2.Zero, TouchPhase.Began))
            .Touches(new Touch(0, onCube, Vector2.Zero, TouchPhase.Stationary))
            .Touches(new Touch(0, onCube + new Vector2(5, 0), new Vector2(5, 0), TouchPhase.Moved))
            .Touches(new Touch(0, onCube, Vector2.Zero, TouchPhase.Ended));
        rig.Input.Tap(new Vector2(5, 5));
        rig.Engine.Run(8);
        Assert.Equal(2, rig.ToHost.Count);
    }
}
