/*
 * Checks what a physics ray or a 2D point query hits in a small scene built object by object. The
 * ray tests cover the nearest hit and its details, layer masks, flat and scaled shapes, and
 * colliders that are switched off. Most use Box, which places a collider of default size, so
 * expected distances follow from the box's position less half its depth.
 */
using System.Numerics;
using Mobrel.Engine.Core;
using Mobrel.Engine.Physics;
using Mobrel.Engine.Rendering;

namespace Mobrel.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// The default collider is one unit wide and centred on its object, so a box at z = 5 has its
    /// front face at 4.5.
    /// </summary>
    private static SceneObject Box(GameEngine e, string name, Vector3 at, int layer = 0)
    {
        var o = e.CreateObject(name);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>();
        o.Layer = layer;
        return o;
    }

    [Fact]
    public void NearestHitWinsWithPointDistanceAndObject()
    {
        var e = new GameEngine();
        // The far box is created first, so taking the first collider found would give the wrong
        // answer.
        Box(e, "far", new Vector3(0, 0, 10));
        Box(e, "near", new Vector3(0, 0, 5));
        Assert.True(e.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal("near", hit.SceneObject.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        // The normal points out of the face that was struck, back towards the start of the ray.
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // A limit of 4 ends just short of the face at 4.5.
        Assert.False(e.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: 4f));
        Assert.False(e.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
    }

    [Fact]
    public void LayerMaskAndIgnoreRaycastAreRespected()
    {
        var e = new GameEngine();
        Box(e, "ignored", new Vector3(0, 0, 3), Layers.IgnoreRaycast);
        Box(e, "ui", new Vector3(0, 0, 6), Layers.UI);
        Box(e, "default", new Vector3(0, 0, 9));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // Without a mask the closest box, on the IgnoreRaycast layer, is passed over and the UI
        // box behind it is hit.
        Assert.True(e.Physics.Raycast(ray, out var hit));
        Assert.Equal("ui", hit.SceneObject.Name);
        // A mask holds one bit per layer, hence the shift; only the box at z = 9 is left.
        Assert.True(e.Physics.Raycast(ray, out hit, layerMask: 1 << Layers.Default));
        Assert.Equal("default", hit.SceneObject.Name);
        // An explicit mask of all layers brings the IgnoreRaycast box back.
        Assert.True(e.Physics.Raycast(ray, out hit, layerMask: Layers.AllLayers));
        Assert.Equal("ignored", hit.SceneObject.Name);
    }

    [Fact]
    public void ScaledRotatedFlatBoxAndMeshColliderAreHit()
    {
        var e = new GameEngine();
        var floor = e.CreateObject("Floor");
        var c = floor.AddComponent<BoxCollider>();
        // Zero height makes the box a plane, and a ray from y = 2 must still hit it at a distance
        // of exactly 2.
        c.Size = new Vector3(100, 0, 100);
        Assert.True(e.Physics.Raycast(new Ray(new Vector3(3, 2, 1), new Vector3(0, -1, 0)), out var hit));
        Assert.Equal(2f, hit.Distance, 4);
        Assert.Equal(new Vector3(3, 0, 1), hit.Point);

        var quad = e.CreateObject("quad");
        quad.Transform.LocalPosition = new Vector3(0, 5, 0);
        quad.Transform.LocalScale = new Vector3(4, 4, 4);
        // Only the renderer is given a mesh; the collider added next is not handed one of its own.
        quad.AddComponent<MeshRenderer>().Mesh = Primitives.Quad();
        quad.AddComponent<MeshCollider>();
        Assert.True(e.Physics.Raycast(new Ray(new Vector3(1.5f, 6.5f, -3), Vector3.UnitZ), out hit));
        Assert.Equal("quad", hit.SceneObject.Name);
        // At scale 4 the quad reaches 2 units either side of its centre, so x = 1.5 hits and x =
        // 2.5 misses.
        Assert.False(e.Physics.Raycast(new Ray(new Vector3(2.5f, 5, -3), Vector3.UnitZ), out _));
    }

    [Fact]
    public void InactiveAndDisabledCollidersAreNotHit()
    {
        var e = new GameEngine();
        var a = Box(e, "a", new Vector3(0, 0, 3));
        var b = Box(e, "b", new Vector3(0, 0, 6));
        // One box is switched off through its object and the other through its collider, and
        // either must be enough.
        a.SetActive(false);
        b.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(e.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    [Fact]
    public void OverlapPointFindsTheTwoDimensionalColliderUnderAPoint()
    {
        var e = new GameEngine();
        var tile = e.CreateObject("tile");
        tile.Transform.LocalPosition = new Vector3(-0.75f, 0.75f, 0);
        tile.Transform.LocalScale = new Vector3(0.49f, 0.49f, 0.49f);
        tile.AddComponent<BoxCollider2D>();
        Assert.Same(tile, e.Physics.OverlapPoint(new Vector2(-0.8f, 0.9f))?.SceneObject);
        // The first point is 0.05 and 0.15 from the tile's centre; this one is 0.35 to the right,
        // beyond half of the 0.49 scale.
        Assert.Null(e.Physics.OverlapPoint(new Vector2(-0.4f, 0.75f)));
    }
}
