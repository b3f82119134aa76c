/*
 * Checks a growable vertex and index buffer with a fixed order of use: Reserve makes room, the
 * caller writes into Vertices, Colors and Triangles, Commit states how many entries count, and
 * ToMesh copies just those. Capacity and counts are separate, so a smaller rebuild needs no new
 * room. Counts that do not fit are refused with an exception.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

public class MeshBufferTests
{
    [Fact]
    public void GrowingKeepsWhatIsWrittenAndClearsTheNewRoom()
    {
        using var buffer = new MeshBuffer("b");
        buffer.Reserve(3, 3);
        buffer.Vertices[2] = Vector3.One;
        buffer.Triangles[1] = 2;
        Assert.Equal((4, 4), (buffer.VertexCapacity, buffer.IndexCapacity)); // powers of two

        buffer.Reserve(5, 7);

        Assert.Equal((8, 8), (buffer.VertexCapacity, buffer.IndexCapacity));
        Assert.Equal(Vector3.One, buffer.Vertices[2]);
        Assert.Equal(2, buffer.Triangles[1]);
        // Entry 7 is in the room added by growing from 4 to 8, and it must read as zero.
        Assert.Equal(Vector3.Zero, buffer.Vertices[7]);
        Assert.Equal(default, buffer.Colors[7]);
    }

    [Fact]
    public void CommitSetsTheCountsInUseAndTheCopyHasExactlyThose()
    {
        using var buffer = new MeshBuffer("b");
        buffer.Reserve(4, 6);
        for (var i = 0; i < 4; i++)
        {
            buffer.Vertices[i] = new Vector3(i, 0f, 0f);
            buffer.Colors[i] = Color.White;
        }

        new[] { 0, 1, 2, 2, 3, 0 }.CopyTo(buffer.Triangles);
        var version = buffer.Version;
        buffer.Commit(4, 6);
        buffer.Commit(3, 3); // a smaller rebuild in the same room

        Assert.Equal(version + 2, buffer.Version);
        // The second commit wins: vertex 3 and the triangle 2, 3, 0 are still in the buffer but
        // stay out of the mesh.
        var mesh = buffer.ToMesh("copy");
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Triangles);
        Assert.Equal(new Vector3(2f, 0f, 0f), mesh.Vertices[2]);
        Assert.All(mesh.Colors, c => Assert.Equal(Color.White, c));
    }

    /// <summary>
    /// Reserve(4, 6) rounds 6 up to 8 indices, so 9 is the first whole number of triangles beyond
    /// both.
    /// </summary>
    public static TheoryData<int, int> CountsThatDoNotFit => new()
    {
        { 5, 3 },  // more vertices than reserved
        { 4, 9 },  // more indices than reserved
        { 4, 4 },  // not whole triangles
        { -1, 0 },
    };

    [Theory]
    [MemberData(nameof(CountsThatDoNotFit))]
    public void CommitRefusesCountsThatDoNotFit(int vertices, int indices)
    {
        using var buffer = new MeshBuffer("b");
        buffer.Reserve(4, 6);
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Commit(vertices, indices));
    }

    [Fact]
    public void ReserveRefusesMoreVerticesThanSixteenBitIndicesReach()
    {
        using var buffer = new MeshBuffer("b");
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.Reserve(Mesh.MaxVertexCount + 1, 0));
        buffer.Reserve(Mesh.MaxVertexCount, 0);
        // Rounding the capacity up must stop at the limit and not go past it.
        Assert.Equal(Mesh.MaxVertexCount, buffer.VertexCapacity);
    }
}
