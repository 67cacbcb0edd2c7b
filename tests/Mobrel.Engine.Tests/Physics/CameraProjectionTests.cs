/*
 * Checks that the camera's conversions between world, screen and viewport agree with each other
 * and with the physics raycast. A point is projected to the screen, then traced back both as a ray
 * and as a world position. MakeCamera sets up a 540 × 960 portrait screen and a raised, tilted
 * camera, which the second test levels to pin down the directions of the axes.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Tests.Physics;

public sealed class CameraProjectionTests
{
    private static Camera MakeCamera(GameEngine e, bool ortho)
    {
        e.Screen.Width = 540;
        e.Screen.Height = 960;
        var o = e.CreateObject("cam");
        // The tag goes with the FindMainCamera check in the first test.
        o.Tag = "MainCamera";
        o.Transform.LocalPosition = new Vector3(0, 1.4f, -3);
        o.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = ortho;
        return cam;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AProjectedPointsRayHitsIt(bool ortho)
    {
        var e = new GameEngine();
        var cam = MakeCamera(e, ortho);
        Assert.Same(cam, e.FindMainCamera<Camera>());
        var target = e.CreateObject("target");
        target.Transform.LocalPosition = new Vector3(0.7f, 0.4f, 2f);
        // A small target, so the ray has to pass close to its centre to count as a hit.
        target.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        target.AddComponent<BoxCollider>();

        var screen = cam.WorldToScreenPoint(target.Transform.Position);
        Assert.InRange(screen.X, 0, 540);
        Assert.InRange(screen.Y, 0, 960);
        Assert.True(screen.Z > 0);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.True(e.Physics.Raycast(ray, out var hit));
        Assert.Equal("target", hit.SceneObject.Name);
        // The projected point keeps its depth in Z, which is what lets a pixel be turned back into
        // one world position.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(target.Transform.Position, back) < 1e-3f);
    }

    [Fact]
    public void ScreenOriginIsBottomLeftAndCameraRightIsMinusXWhenFacingPlusZ()
    {
        var e = new GameEngine();
        var cam = MakeCamera(e, ortho: false);
        // Removes the tilt, so a point straight ahead lands at the middle of the screen, 540 / 2 =
        // 270 and 960 / 2 = 480.
        cam.Transform.LocalEulerAngles = Vector3.Zero;
        var centre = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.UnitZ * 5);
        Assert.Equal(270, centre.X, 2);
        Assert.Equal(480, centre.Y, 2);
        var above = cam.WorldToScreenPoint(cam.Transform.Position + new Vector3(0, 1, 5));
        Assert.True(above.Y > 480); // higher in the world is higher on the screen (y up)
        var minusX = cam.WorldToScreenPoint(cam.Transform.Position + new Vector3(-1, 0, 5));
        Assert.True(minusX.X > 270); // right-handed: world -X appears on the right
        var vp = cam.ViewportToScreenPoint(new Vector3(1, 1, 0));
        // Viewport coordinates run from 0 to 1, so (1, 1) is the top right corner in pixels.
        Assert.Equal(new Vector3(540, 960, 0), vp);
    }
}
