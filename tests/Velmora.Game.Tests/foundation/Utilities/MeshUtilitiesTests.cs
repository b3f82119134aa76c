using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Utilities;

public class MeshUtilitiesTests
{
    private static readonly Mesh Square = new("Square")
    {
        Vertices = [new(0f, 0f, 0f), new(2f, 0f, 0f), new(0f, 2f, 0f), new(2f, 2f, 0f)],
        Normals = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ],
    };

    public static TheoryData<Vector3, int> Points => new()
    {
        { new(0.1f, 0.1f, 5f), 0 },
        { new(1.9f, 2.5f, 0f), 3 },
        // equally far from all four corners: the first one
        { new(1f, 1f, 0f), 0 },
        // equally far from the two right corners: the earlier one
        { new(3f, 1f, 0f), 1 },
        // equally far from the two top corners
        { new(1f, 9f, 0f), 2 },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void The_closest_vertex_wins_and_a_tie_goes_to_the_earliest(Vector3 point, int vertex)
    {
        var attribute = MeshUtilities.GetClosestVertexAttributes(Square, point);

        Assert.Equal(new MeshUtilities.Attribute(Square.Vertices[vertex], Square.Normals[vertex]), attribute);
    }

    [Fact]
    public void A_mesh_without_vertices_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MeshUtilities.GetClosestVertexAttributes(new Mesh("Empty"), Vector3.Zero));
    }
}
