/*
 * Runs the spinning cube scene headless and checks both directions of its talk with the host: a
 * posted speed turns the cube, and a tap on the cube sends one message back. Each test starts from
 * Open, which gives it a fresh engine and a list that collects the messages sent to the host.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Animation;
using Mobrel.Scenes.Animation;
using Mobrel.TestSupport.Headless;

namespace Mobrel.Scenes.Tests.Animation;

public sealed class SpinningCubeSceneTests
{
    private static (HeadlessHost Host, List<string> ToHost) Open()
    {
        var host = new HeadlessHost();
        host.Engine.Screen.Width = 540;
        host.Engine.Screen.Height = 960;
        var toHost = new List<string>();
        // Subscribed before the scene loads, so a message sent during loading would be collected
        // too.
        host.Engine.Host.MessageToHost += toHost.Add;
        AppScenes.Register(host.Engine.Scenes.Catalog);
        host.Engine.Scenes.LoadScene(SpinningCubeScene.SceneName);
        host.Step(2);
        return (host, toHost);
    }

    [Fact]
    public void The_cube_rests_until_the_host_sets_its_speed_then_spins_at_it()
    {
        var (host, _) = Open();
        var cube = host.Engine.Find(SpinningCubeScene.CubeName)!;
        var start = cube.Transform.LocalRotation;
        host.Step(10);
        Assert.Equal(start, cube.Transform.LocalRotation);

        host.Engine.Host.Post(SpinningCubeScene.CubeName, "SetRotationSpeed", "2.5");
        host.Step(1);
        // The one number posted fills all three axes.
        Assert.Equal(new Vector3(2.5f), cube.GetComponent<Rotate>()!.RotateAmount);
        var before = cube.Transform.LocalRotation;
        host.Step(1);
        var turned = Quaternion.Inverse(before) * cube.Transform.LocalRotation;
        // One step is a sixtieth of a second: 2.5 × 120 / 60 = 5 on each axis.
        var expected = Engine.Mathematics.MathUtil.Euler(new Vector3(2.5f * 120f / 60f));
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, turned)) > 0.99999f);
    }

    [Fact]
    public void A_finger_on_the_cube_tells_the_host_and_one_beside_it_does_not()
    {
        var (host, toHost) = Open();
        var camera = host.Engine.FindMainCamera<Camera>()!;
        var p = camera.WorldToScreenPoint(host.Engine.Find(SpinningCubeScene.CubeName)!.Transform.Position);
        // The cube is well on the screen, in its middle part.
        Assert.InRange(p.X, 540 * 0.3f, 540 * 0.7f);
        Assert.InRange(p.Y, 960 * 0.3f, 960 * 0.7f);

        // Well outside the band checked above (162 to 378 across, 288 to 672 up).
        host.Input.Tap(new Vector2(20, 20));
        host.Step(3);
        Assert.Empty(toHost);
        host.Input.Tap(new Vector2(p.X, p.Y));
        host.Step(3);
        Assert.Equal([Rotate.TOUCHED_MESSAGE], toHost);
    }
}
