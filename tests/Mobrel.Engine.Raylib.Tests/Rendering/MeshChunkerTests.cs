/*
 * Checks MeshChunker.Split, which cuts a triangle list into pieces with 16-bit indices. Each piece
 * lists the source vertices it uses, and its indices point into that list.
 */
using Mobrel.Engine.Raylib.Rendering;

namespace Mobrel.Engine.Raylib.Tests.Rendering;

public sealed class MeshChunkerTests
{
    [Fact]
    public void ASmallListIsOnePieceOverTheVerticesItUses()
    {
        var chunks = MeshChunker.Split(new[] { 5, 6, 7, 7, 6, 9 }, 10);
        var c = Assert.Single(chunks);
        // Vertices are numbered by first use: 5, 6, 7, 9 become 0 to 3, so the triangle 7, 6, 9
        // becomes 2, 1, 3.
        Assert.Equal(new[] { 5, 6, 7, 9 }, c.SourceVertices);
        Assert.Equal(new ushort[] { 0, 1, 2, 2, 1, 3 }, c.Indices);
    }

    [Fact]
    public void LargeListsSplitWithoutBreakingTrianglesOrLosingAny()
    {
        // A strip of 3000 separate triangles, 9000 vertices, in pieces of at most 1000 vertices.
        var tris = Enumerable.Range(0, 9000).ToArray();
        var chunks = MeshChunker.Split(tris, 9000, maxVertices: 1000);
        Assert.All(chunks, c => Assert.True(c.SourceVertices.Length <= 1000));
        Assert.All(chunks, c => Assert.Equal(0, c.Indices.Length % 3));
        var rebuilt = chunks.SelectMany(c => c.Indices.Select(i => c.SourceVertices[i])).ToArray();
        // The order is compared too, so pieces and triangles must keep the source order.
        Assert.Equal(tris, rebuilt);
    }

    [Fact]
    public void TrianglesNamingMissingVerticesAreLeftOut()
    {
        // With four vertices the valid indices are 0 to 3. The triangles with 99 and -1 drop out,
        // as does the lone 4 at the end, leaving two triangles.
        var chunks = MeshChunker.Split(new[] { 0, 1, 2, 0, 2, 99, 1, 2, 3, -1, 0, 1, 4 }, 4);
        var c = Assert.Single(chunks);
        Assert.Equal(6, c.Indices.Length);
    }
}
