using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Rendering;
using Mobrel.Scenes.VrMode;

namespace Mobrel.Scenes.Tests.VrMode;

/// <summary>The 3D view frames a model of any size: a millimetre bead, a character modelled in centimetres, a hill a kilometre across.</summary>
public sealed class OrbitFramingTests
{
    public static TheoryData<string, float, float> Models => new()
    {
        // name, authored size of the box in its own units, scale of its root (a model in centimetres: 0.01)
        { "a 1 mm bead", 0.001f, 1f },
        { "a 1.7 m character in centimetres", 170f, 0.01f },
        { "a 1 km hill", 1000f, 1f },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void TheModelFillsTheViewAndStaysBetweenThePlanesAtEveryZoom(string what, float size, float rootScale)
    {
        var e = new GameEngine();
        e.Screen.Width = 540;
        e.Screen.Height = 960;
        var content = e.CreateObject("Content");
        var stage = e.CreateObject("Stage");
        stage.AddComponent<MeshRenderer>().Mesh = StageMesh.Build();
        var cam = e.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.NearClip = 0.02f;
        camera.FarClip = 100f;
        var orbit = cam.AddComponent<OrbitCamera>();
        orbit.contentRoot = content.Transform;
        orbit.stage = stage.Transform;
        var model = e.CreateObject("Model", content.Transform);
        model.Transform.LocalScale = new Vector3(rootScale);
        var body = e.CreateObject("Body", model.Transform);
        // Standing on the floor, a little off the origin, as modelling tools leave them.
        body.Transform.LocalPosition = new Vector3(size * 0.2f, size * 0.5f, -size * 0.1f);
        body.Transform.LocalScale = new Vector3(size * 0.4f, size, size * 0.3f);
        body.AddComponent<MeshRenderer>().Mesh = Primitives.Box();
        e.Run(2);

        var bounds = body.GetComponent<MeshRenderer>()!.Bounds;
        float modelSize = bounds.Size.Y;
        Inside(camera, bounds, what + " framed");
        // Big on screen: at least a third of the view's height.
        float top = camera.WorldToViewportPoint(bounds.Center + new Vector3(0, bounds.Extents.Y, 0)).Y;
        float bottom = camera.WorldToViewportPoint(bounds.Center - new Vector3(0, bounds.Extents.Y, 0)).Y;
        Assert.True(top - bottom > 0.33f, $"{what}: fills {top - bottom:0.00} of the height");
        // The stage is the model's size, not a fixed metre, and lies under its feet.
        Assert.InRange(stage.Transform.LocalScale.X / modelSize, 0.2f, 2f);
        Assert.InRange(stage.Transform.LocalScale.Y / modelSize, 0.2f, 2f);
        Assert.Equal(bounds.Min.Y, stage.Transform.Position.Y, modelSize * 1e-3f);

        foreach (var distance in new[] { orbit.MinDistance, orbit.MaxDistance })
        {
            orbit.Distance = distance;
            e.Run(1);
            foreach (var corner in Corners(bounds))
            {
                float depth = camera.WorldToViewportPoint(corner).Z;
                Assert.True(depth > camera.NearClip && depth < camera.FarClip, $"{what} at {distance}: a corner at depth {depth} outside {camera.NearClip}..{camera.FarClip}");
            }
            var stageEdge = stage.Transform.Position + new Vector3(stage.Transform.LocalScale.X, 0, 0);
            float stageDepth = camera.WorldToViewportPoint(stageEdge).Z;
            Assert.True(stageDepth < camera.FarClip, $"{what}: the stage's edge is beyond the far plane");
        }
        // Depth precision: the planes are not set so far apart that a 24-bit depth buffer cannot tell the model's front from its back.
        Assert.True(camera.FarClip / camera.NearClip < 1e5f, $"{what}: near {camera.NearClip}, far {camera.FarClip}");
    }

    private static void Inside(Camera camera, Bounds b, string what)
    {
        foreach (var corner in Corners(b))
        {
            var v = camera.WorldToViewportPoint(corner);
            Assert.True(v.X is > 0.01f and < 0.99f && v.Y is > 0.01f and < 0.99f, $"{what}: corner {corner} at {v}");
            Assert.True(v.Z > camera.NearClip && v.Z < camera.FarClip, $"{what}: corner {corner} at depth {v.Z}");
        }
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }
}
