/*
 * Checks the freshly built puzzle board before it is shuffled: where each tile sits, which part of
 * the picture it shows, and what the tiles share. Each test creates a PuzzleRig and sends the key,
 * which makes the game lay out its sixteen pieces, then reads the result at once. The pieces each
 * have a cropped mesh of their own but use one material, so the crop lives in the mesh's UVs
 * alone.
 */
using System.Numerics;
using Mobrel.Engine.Rendering;
using Mobrel.Module.Games.Puzzle;

namespace Mobrel.Module.Tests.Puzzle;

[Collection(PuzzleStatics.Name)]
public sealed class TileLayoutTests
{
    // slot, centre x, centre y, u left, u right, v bottom, v top (worked out by hand from the board's rules).
    public static TheoryData<int, float, float, float, float, float, float> Tiles => new()
    {
        { 0, -0.75f, 0.75f, 0.005f, 0.245f, 0.755f, 0.995f },
        { 1, -0.25f, 0.75f, 0.255f, 0.495f, 0.755f, 0.995f },
        { 2, 0.25f, 0.75f, 0.505f, 0.745f, 0.755f, 0.995f },
        { 3, 0.75f, 0.75f, 0.755f, 0.995f, 0.755f, 0.995f },
        { 4, -0.75f, 0.25f, 0.005f, 0.245f, 0.505f, 0.745f },
        { 5, -0.25f, 0.25f, 0.255f, 0.495f, 0.505f, 0.745f },
        { 6, 0.25f, 0.25f, 0.505f, 0.745f, 0.505f, 0.745f },
        { 7, 0.75f, 0.25f, 0.755f, 0.995f, 0.505f, 0.745f },
        { 8, -0.75f, -0.25f, 0.005f, 0.245f, 0.255f, 0.495f },
        { 9, -0.25f, -0.25f, 0.255f, 0.495f, 0.255f, 0.495f },
        { 10, 0.25f, -0.25f, 0.505f, 0.745f, 0.255f, 0.495f },
        { 11, 0.75f, -0.25f, 0.755f, 0.995f, 0.255f, 0.495f },
        { 12, -0.75f, -0.75f, 0.005f, 0.245f, 0.005f, 0.245f },
        { 13, -0.25f, -0.75f, 0.255f, 0.495f, 0.005f, 0.245f },
        { 14, 0.25f, -0.75f, 0.505f, 0.745f, 0.005f, 0.245f },
        { 15, 0.75f, -0.75f, 0.755f, 0.995f, 0.005f, 0.245f },
    };

    /// <summary>
    /// Slots count from the top left, four to a row, with centres 0.5 apart. Slot 6 is column 2,
    /// row 1: x = -0.75 + 2 × 0.5 = 0.25 and y = 0.75 - 0.5 = 0.25. Its quarter of the picture is
    /// 0.5 to 0.75 both ways, trimmed by 0.005 at each edge to 0.505 and 0.745; v runs upwards, so
    /// the top row has the highest values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tiles))]
    public void EachTileSitsInItsHomeSlotAndShowsItsShareOfThePicture(int slot, float x, float y, float u0, float u1, float v0, float v1)
    {
        var rig = PuzzleRig.Create();
        // The shuffle is still pending when this returns. Stepping frames before the checks could
        // let it start and move tiles out of their home slots.
        rig.SendKey();

        var game = rig.Game;
        Assert.Equal(16, game.pieces.Count);
        var tile = game.pieces[slot];
        Assert.Equal(slot.ToString(System.Globalization.CultureInfo.InvariantCulture), tile.SceneObject.Name);
        Assert.Same(rig.Board, tile.Parent);
        AssertNear(new Vector3(x, y, 0), tile.LocalPosition);
        // Slightly less than the 0.5 between centres, which leaves a thin line between
        // neighbouring tiles.
        AssertNear(new Vector3(0.49f, 0.49f, 0.49f), tile.LocalScale);

        var mesh = tile.SceneObject.GetComponent<MeshRenderer>()!.Mesh!;
        if (slot == 15)
        {
            // The gap: hidden, but cropped like the rest, so a completed picture can show it.
            Assert.False(tile.SceneObject.ActiveSelf);
            Assert.Equal(15, game.emptyLocation);
        }
        else
        {
            Assert.True(tile.SceneObject.ActiveInHierarchy);
        }
        // The crop is written into the mesh, so a tile that used the template itself would crop it
        // for the others too.
        Assert.NotSame(rig.TemplateMesh, mesh);
        // Bottom-left, bottom-right, top-left, top-right, in the vertex order of the quad.
        var expected = new[] { new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u0, v1), new Vector2(u1, v1) };
        Assert.Equal(4, mesh.Uv.Length);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].X, mesh.Uv[i].X, 5);
            Assert.Equal(expected[i].Y, mesh.Uv[i].Y, 5);
        }
        // Only the UVs may differ from the template; a changed shape or triangle order would
        // distort the tile or break the corner order assumed above.
        Assert.Equal(rig.TemplateMesh.Vertices, mesh.Vertices);
        Assert.Equal(rig.TemplateMesh.Triangles, mesh.Triangles);
    }

    [Fact]
    public void CroppingLeavesTheTemplateAndTheOtherTilesAlone()
    {
        var rig = PuzzleRig.Create();
        rig.SendKey();

        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) }, rig.TemplateMesh.Uv);
        // The gap's piece is left out here, but the material check below covers all sixteen.
        var meshes = rig.Game.pieces.Take(15).Select(p => p.SceneObject.GetComponent<MeshRenderer>()!.Mesh).ToList();
        Assert.Equal(15, meshes.Distinct().Count());
        // Every tile still shares the picture's material: one picture, fifteen windows onto it.
        var materials = rig.Game.pieces.Select(p => p.SceneObject.GetComponent<MeshRenderer>()!.Material).Distinct().ToList();
        Assert.Single(materials);
        Assert.Same(rig.Game.pieces[0].SceneObject.GetComponent<MeshRenderer>()!.Material, materials[0]);
    }

    [Fact]
    public void TheGuideShowsTheKeysPictureKeepingItsShape()
    {
        var rig = PuzzleRig.Create();
        rig.SendKey();

        Assert.Same(rig.GuideSprite, rig.GuideImage.Sprite);
        Assert.True(rig.GuideImage.PreserveAspect);
        Assert.True(rig.GuideImage.Enabled);
        // ARKey is read from the type and not from this rig's game, so another test sending a key
        // at the same time could change it.
        Assert.Equal(PuzzleRig.Key, GameManager.ARKey);
    }

    /// <summary>
    /// Compares by the distance between the points, since positions and scales computed in floats
    /// may miss the exact decimals by a rounding error.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }
}
