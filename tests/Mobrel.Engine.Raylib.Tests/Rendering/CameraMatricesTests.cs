/*
 * Compares CameraMatrices with the engine's own Camera and checks the conventions the GPU side
 * relies on. Points projected through both must land on the same pixel for perspective and
 * orthographic cameras. The remaining tests fix the depth range, a view that does not mirror, and
 * the transposed layout of native matrices. The matrices follow System.Numerics, where vectors are
 * rows and the view is multiplied before the projection.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Raylib.Rendering;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Raylib.Tests.Rendering;

/// <summary>The GPU matrices put a world point on the same pixel as the engine's own projection.</summary>
public sealed class CameraMatricesTests
{
    /// <summary>
    /// Each row gives the orthographic flag, then pitch, yaw and roll, in the order of the test's
    /// parameters.
    /// </summary>
    public static TheoryData<bool, float, float, float> Cameras => new()
    {
        { false, 0, 0, 0 },
        { false, 30, -20, 10 },
        { false, -60, 200, -35 },
        { true, 0, 180, 0 },
        { true, 15, 45, 5 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void GpuProjectionMatchesWorldToScreenPoint(bool orthographic, float pitch, float yaw, float roll)
    {
        var engine = new GameEngine();
        // The screen size has to equal the viewport passed to ProjectToViewport below, or the two
        // results are in different pixel scales.
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        var o = engine.CreateObject("Camera");
        o.Transform.Position = new Vector3(1, 2, -3);
        o.Transform.LocalRotation = MathUtil.Euler(new Vector3(pitch, yaw, roll));
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = 4;
        cam.FieldOfView = 55;
        var random = new Random(3);
        int checkedPoints = 0;
        for (int i = 0; i < 50; i++)
        {
            // Camera space, with x and y within 3 units and depth from 1 to 21. Depth starts at 1
            // to keep points in front of the camera; some fall outside the picture and must agree
            // all the same.
            var local = new Vector3((float)random.NextDouble() * 6 - 3, (float)random.NextDouble() * 6 - 3, 1 + (float)random.NextDouble() * 20);
            var world = o.Transform.TransformPoint(local);
            var expected = cam.WorldToScreenPoint(world);
            var actual = CameraMatrices.ProjectToViewport(cam, world, 540, 960);
            Assert.Equal(expected.X, actual.X, 0.05f);
            Assert.Equal(expected.Y, actual.Y, 0.05f);
            checkedPoints++;
        }
        Assert.Equal(50, checkedPoints);
    }

    [Fact]
    public void DepthRunsFromMinusOneAtTheNearPlaneToOneAtTheFar()
    {
        var engine = new GameEngine();
        var o = engine.CreateObject("Camera");
        var cam = o.AddComponent<Camera>();
        cam.NearClip = 0.5f;
        cam.FarClip = 50f;
        foreach (var orthographic in new[] { false, true })
        {
            cam.Orthographic = orthographic;
            // The camera has no position or rotation set, so points on the z axis at 0.5 and 50
            // lie on its clip planes. Depth is read after dividing by W, as the GPU does.
            var m = CameraMatrices.View(cam) * CameraMatrices.Projection(cam, 1f);
            var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), m);
            var far = Vector4.Transform(new Vector4(0, 0, 50f, 1), m);
            Assert.Equal(-1f, near.Z / near.W, 3);
            Assert.Equal(1f, far.Z / far.W, 3);
        }
    }

    [Fact]
    public void TheViewTurnsRatherThanMirrors()
    {
        var engine = new GameEngine();
        var cam = engine.CreateObject("Camera").AddComponent<Camera>();
        cam.Transform.LocalRotation = MathUtil.Euler(new Vector3(10, 70, 0));
        // A rotation has determinant 1. One flipped axis would make it negative and turn the
        // winding of triangles around.
        Assert.True(CameraMatrices.View(cam).GetDeterminant() > 0);
    }

    [Fact]
    public void NativeMatricesAreTheTranspose()
    {
        var m = Matrix4x4.CreateTranslation(1, 2, 3);
        var n = CameraMatrices.ToNative(m);
        // System.Numerics keeps a translation in M41 to M43, so after transposing it is found in
        // M14, M24 and M34.
        Assert.Equal((1f, 2f, 3f), (n.M14, n.M24, n.M34));
    }
}
