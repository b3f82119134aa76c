/*
 * Checks what a mesh accepts and derives: limits on vertices and triangle lists, normals, bounds,
 * and a version that changes when data is assigned. Vertices are set before Triangles, because
 * indices are checked against the vertices on assignment. Front faces wind clockwise, and their
 * normal is the cross product of the edges from the first corner to the second and to the third.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void RefusesMoreVerticesThanSixteenBitIndicesReach()
    {
        var mesh = new Mesh();
        mesh.Vertices = new Vector3[Mesh.MaxVertexCount];
        Assert.Throws<ArgumentException>(() => mesh.Vertices = new Vector3[Mesh.MaxVertexCount + 1]);
    }

    /// <summary>
    /// With three vertices, valid indices are 0 to 2: the lists fail for a length that is not a
    /// multiple of three, for index 3 and for index -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void RefusesBadTriangleLists(int[] triangles)
    {
        var mesh = new Mesh { Vertices = new Vector3[3] };
        Assert.Throws<ArgumentException>(() => mesh.Triangles = triangles);
    }

    [Fact]
    public void NormalsPointOutOfClockwiseFrontFacesAndBoundsFollowTheVertices()
    {
        // Seen from above (looking down -Y, +Z up on screen), these go clockwise.
        var mesh = new Mesh { Vertices = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f) } };
        mesh.Triangles = new[] { 0, 1, 2 };
        // The edges are (0, 0, 1) and (1, 0, 0), and their cross product is (0, 1, 0), straight
        // up.
        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(0f, 0f, 0f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1f, 0f, 1f), mesh.Bounds.Max);
    }

    [Fact]
    public void EveryChangeBumpsTheVersion()
    {
        var mesh = new Mesh();
        var versions = new List<int> { mesh.Version };
        mesh.Vertices = new Vector3[3];
        versions.Add(mesh.Version);
        mesh.Uv2 = new Vector2[3];
        versions.Add(mesh.Version);
        mesh.Triangles = new[] { 0, 1, 2 };
        versions.Add(mesh.Version);
        // Equal counts mean that no version came up twice.
        Assert.Equal(versions.Distinct().Count(), versions.Count);
    }

    public static TheoryData<string> Primitives => new() { "box", "grid" };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesWindClockwiseSoTheirFrontsFaceOut(string kind)
    {
        var mesh = kind == "box" ? PrimitiveMeshes.Box(new Vector3(1f, 2f, 3f)) : PrimitiveMeshes.Grid(4f, 3);
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var v = mesh.Vertices;
            var wound = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            // A triangle wound the other way would give about -1 here.
            Assert.True(Vector3.Dot(wound, mesh.Normals[t[i]]) > 0.999f, $"triangle {i / 3} faces {wound}, normal {mesh.Normals[t[i]]}");
        }
    }
}
