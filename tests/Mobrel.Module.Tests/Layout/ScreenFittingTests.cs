/*
 * Checks two components that size an object from the camera's view, each in a small scene stepped
 * for one frame. The Engine helper builds the screen and an orthographic camera; a test then adds
 * its object and component, steps once and reads the resulting scale. Expected values follow from
 * a view height H of twice the orthographic size and a width W of H times screen width over
 * height.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Mathematics;
using Mobrel.Engine.Rendering;
using Mobrel.Module.UI;

namespace Mobrel.Module.Tests.Layout;

public sealed class ScreenFittingTests
{
    /// <summary>
    /// Each axis is the view extent divided by the sprite's size in units: in the first row 5.625 /
    /// 2.5 = 2.25 across and 10 / 5 = 2 up.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 250, 500, 2.25f, 2f)]       // H = 10, W = 5.625, sprite 2.5 × 5 units
    [InlineData(1920, 1080, 250, 500, 7.1111f, 2f)]     // landscape: W = 17.78
    [InlineData(540, 960, 1000, 1000, 0.5625f, 1f)]     // a square sprite takes the screen's proportions
    public void FitStretchesTheSpriteOverTheWholeView(int screenW, int screenH, int texW, int texH, float sx, float sy)
    {
        var engine = Engine(screenW, screenH, orthographicSize: 5f);
        var obj = engine.CreateObject("Background");
        // An uneven starting scale shows that the old values do not enter the result; even Z goes
        // from 5 to 1.
        obj.Transform.LocalScale = new Vector3(3f, 4f, 5f);
        obj.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture2D(texW, texH), "bg", pixelsPerUnit: 100f);
        obj.AddComponent<fit>();
        engine.Step(0.1f);

        Assert.Equal(sx, obj.Transform.LocalScale.X, 3);
        Assert.Equal(sy, obj.Transform.LocalScale.Y, 3);
        Assert.Equal(1f, obj.Transform.LocalScale.Z);
        // Its world bounds are now the camera's view.
        var bounds = obj.GetComponent<SpriteRenderer>()!.Bounds;
        Assert.Equal(10f, bounds.Size.Y, 3);
        Assert.Equal(10f * screenW / screenH, bounds.Size.X, 3);
    }

    /// <summary>
    /// With no sprite to measure, the scale set by the scene must survive the frame.
    /// </summary>
    [Fact]
    public void FitWithoutASpriteRendererLeavesTheScale()
    {
        var engine = Engine(1080, 1920, 5f);
        var obj = engine.CreateObject("Plain");
        obj.Transform.LocalScale = new Vector3(3f, 4f, 5f);
        obj.AddComponent<fit>();
        engine.Step(0.1f);

        Assert.Equal(new Vector3(3f, 4f, 5f), obj.Transform.LocalScale);
    }

    /// <summary>
    /// k is the factor times the smaller of W and H. In the last row H = 4 and W = 2.25, so k = 0.5
    /// × 2.25 = 1.125.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5f, 0.1f, 0.5625f)]   // H = 10, W = 5.625
    [InlineData(1920, 1080, 5f, 0.1f, 1f)]        // landscape: the height is the smaller extent
    [InlineData(540, 960, 5f, 0.42f, 2.3625f)]
    [InlineData(1080, 1920, 2f, 0.5f, 1.125f)]
    public void MatchScreenTransformScalesUniformlyByTheSmallerViewExtent(int screenW, int screenH, float size, float factor, float k)
    {
        var engine = Engine(screenW, screenH, size);
        var other = engine.CreateObject("Other");
        var obj = engine.CreateObject("Board");
        var match = obj.AddComponent<matchScreenTransform>();
        match.scaleFactor = factor;
        // Whatever the scene says, the component scales its own object.
        match.objectToScale = other;
        engine.Step(0.1f);

        Assert.Same(obj, match.objectToScale);
        Assert.Equal(k, obj.Transform.LocalScale.X, 4);
        Assert.Equal(k, obj.Transform.LocalScale.Y, 4);
        Assert.Equal(k, obj.Transform.LocalScale.Z, 4);
        // The object assigned beforehand must stay untouched, so the reference has to be replaced
        // before any scaling happens.
        Assert.Equal(Vector3.One, other.Transform.LocalScale);
    }

    [Fact]
    public void MatchScreenTransformDefaultsToATenth()
    {
        var engine = Engine(1080, 1920, 5f);
        var match = engine.CreateObject("Board").AddComponent<matchScreenTransform>();
        engine.Step(0.1f);

        Assert.Equal(0.1f, match.scaleFactor);
        // W is 5.625 here, so a tenth of it, rounded to four places, is 0.5625.
        Assert.Equal(0.5625f, match.Transform.LocalScale.X, 4);
    }

    private static GameEngine Engine(int w, int h, float orthographicSize)
    {
        var engine = new GameEngine();
        engine.Screen.Width = w;
        engine.Screen.Height = h;
        var cam = engine.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        // This is half the view's height, so 5 gives a view 10 units tall whatever the screen's
        // resolution.
        camera.OrthographicSize = orthographicSize;
        // Distance does not change the extent of an orthographic view, so this offset plays no
        // part in the expected scales.
        cam.Transform.LocalPosition = new Vector3(0, 0, 10);
        cam.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
        return engine;
    }
}
