using System.Numerics;
using Mobrel.ContentKit.Gltf;

namespace Mobrel.ContentKit.Colouring;

/// <summary>
/// Solids modelled on the page from what is drawn there, in "drawing space": x and z as on the page plane
/// (<see cref="PageSpace"/>), y out of the page. Faces looking out of the page take the texture coordinates of the
/// point of the page they cover, so they show whatever the child painted there.
/// </summary>
public static class PagePieces
{
    /// <summary>Distance into a shape at which its side walls sample the page, past the ink of the outline.</summary>
    public const float InkSkipPx = 14f;

    /// <summary>A rounded lens over a drawn ellipse: front and back take the ellipse's colours.</summary>
    public static MeshData Lens(float cxPx, float cyPx, float rxPx, float ryPx, float halfDepth, float centreY = 0)
    {
        var scale = Matrix4x4.CreateScale(PageSpace.Metres(rxPx), halfDepth, PageSpace.Metres(ryPx))
            * Matrix4x4.CreateTranslation(PageSpace.X(cxPx), centreY, PageSpace.Z(cyPx));
        return Shapes.Sphere(1f, 40, 24).Transformed(scale).MapUvs(PageSpace.Uv);
    }

    /// <summary>A flat slab over a drawn outline (visible from its first point); its rim samples the outline's ink.</summary>
    public static MeshData Slab(IReadOnlyList<Vector2> outlinePx, float back, float front, bool fanFromCentroid = false)
    {
        var outline = outlinePx.Select(p => PageSpace.Point(p.X, p.Y)).ToList();
        return Prism.Extrude(outline, back, front, fanFromCentroid).MapUvs(PageSpace.Uv);
    }

    /// <summary>A flat face over a drawn outline at depth y, facing out of the page (+1) or into it (−1).</summary>
    public static MeshData Face(IReadOnlyList<Vector2> outlinePx, float y, float facing)
    {
        var mesh = new MeshData();
        var normal = new Vector3(0, facing, 0);
        var first = mesh.VertexCount;
        foreach (var p in outlinePx)
        {
            var position = new Vector3(PageSpace.X(p.X), y, PageSpace.Z(p.Y));
            mesh.AddVertex(position, normal, PageSpace.Uv(position));
        }
        for (var i = 1; i + 1 < outlinePx.Count; i++)
            Prism.AddFacing(mesh, first, first + i, first + i + 1, normal);
        return mesh;
    }

    /// <summary>
    /// A wall along the drawn edge a→b, from depth <paramref name="front"/> back to <paramref name="back"/>,
    /// facing <paramref name="outward"/> (in drawing space). Its texture runs from just inside the edge at the front
    /// to <paramref name="bandPx"/> inside at the back, so the wall wears the colour painted along that edge.
    /// </summary>
    public static MeshData Wall(Vector2 aPx, Vector2 bPx, Vector2 insidePx, float front, float back, Vector3 outward, float bandPx = 60f)
    {
        var mesh = new MeshData();
        var edge = bPx - aPx;
        var inward = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
        if (Vector2.Dot(inward, insidePx - aPx) < 0)
            inward = -inward;
        Vector2 Uv(Vector2 px, float depthPx) => new((px.X + inward.X * depthPx) / PageSpace.WidthPx, (px.Y + inward.Y * depthPx) / PageSpace.HeightPx);
        Vector3 At(Vector2 px, float y) => new(PageSpace.X(px.X), y, PageSpace.Z(px.Y));
        var n = Vector3.Normalize(outward);
        var a0 = mesh.AddVertex(At(aPx, front), n, Uv(aPx, InkSkipPx));
        var b0 = mesh.AddVertex(At(bPx, front), n, Uv(bPx, InkSkipPx));
        var b1 = mesh.AddVertex(At(bPx, back), n, Uv(bPx, bandPx));
        var a1 = mesh.AddVertex(At(aPx, back), n, Uv(aPx, bandPx));
        Prism.AddFacing(mesh, a0, b0, b1, n);
        Prism.AddFacing(mesh, a0, b1, a1, n);
        return mesh;
    }

    /// <summary>The outward normal, in drawing space, of a wall along a drawn edge whose inside lies towards <paramref name="insidePx"/>.</summary>
    public static Vector3 Outward(Vector2 aPx, Vector2 bPx, Vector2 insidePx)
    {
        var edge = bPx - aPx;
        var normal = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
        if (Vector2.Dot(normal, insidePx - aPx) > 0)
            normal = -normal;
        // Page rows grow towards +Z, so a pixel direction (dx, dy) is the drawing-space direction (dx, 0, dy).
        return new Vector3(normal.X, 0, normal.Y);
    }
}
