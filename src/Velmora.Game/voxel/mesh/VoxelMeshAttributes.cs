using System.Numerics;

namespace MeshVoxelization;

/// <summary>
/// The faces built for one voxel (or, concatenated, one chunk): vertices, two UV channels, triangles
/// already offset into the chunk mesh, and normals.
/// </summary>
public sealed partial class VoxelMeshAttributes
{
    public VoxelMeshAttributes()
    {
    }

    public VoxelMeshAttributes(List<Vector3> vertices, List<Vector2> uvs, List<Vector2> uvs2, List<int> triangles, List<Vector3> normals)
    {
        Vertices = vertices;
        Uvs = uvs;
        Uvs2 = uvs2;
        Triangles = triangles;
        Normals = normals;
    }

    public List<Vector3> Vertices { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<Vector2> Uvs2 { get; } = new();
    public List<int> Triangles { get; } = new();
    public List<Vector3> Normals { get; } = new();

    public int VertexCount => Vertices.Count;

    // The name is the art pipeline's; it counts triangles.
    public int TrianglesCont => Triangles.Count / 3;

    /// <summary>Appends another voxel's faces (its triangles must already be offset).</summary>
    public void Append(VoxelMeshAttributes other)
    {
        Vertices.AddRange(other.Vertices);
        Uvs.AddRange(other.Uvs);
        Uvs2.AddRange(other.Uvs2);
        Triangles.AddRange(other.Triangles);
        Normals.AddRange(other.Normals);
    }
}
