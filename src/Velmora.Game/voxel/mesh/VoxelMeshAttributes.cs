using System.Numerics;

namespace MeshVoxelization;

/// <summary>
/// The faces built for one voxel (or, concatenated, one chunk): vertices, two UV channels, triangles
/// already offset into the chunk mesh, and normals.
/// </summary>
public sealed class VoxelMeshAttributes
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

    /// <summary>
    /// Builds the listed open faces of one voxel: four vertices, four normals and two triangles a face
    /// (indices from <paramref name="offsetVertexIndex"/>), texture coordinates from the voxel's mesh for
    /// outer faces and (0, 0) for inner ones, and the face kind in the second channel.
    /// </summary>
    public static VoxelMeshAttributes GenerateFromDirections(
        VoxelInnerFillMode voxelInnerFillMode,
        DestructibleVoxel destructibleVoxel,
        IReadOnlyDictionary<VoxelFaceDirection, NeighborDestructibleVoxels> neighborVoxels,
        IReadOnlyDictionary<(int X, int Y, int Z), DestructibleVoxel> allVoxelsDict,
        IReadOnlyList<VoxelFaceDirection> apertureDirections,
        int offsetVertexIndex,
        Vector3 positionOffset)
    {
        var vertices = new List<Vector3>(apertureDirections.Count * 4);
        var normals = new List<Vector3>(apertureDirections.Count * 4);
        var triangles = new List<int>(apertureDirections.Count * 6);
        var uvs = new List<Vector2>(apertureDirections.Count * 4);
        var uvs2 = new List<Vector2>(apertureDirections.Count * 4);

        var halfEdge = (destructibleVoxel.Collider?.Size.X ?? 0f) * 0.5f * destructibleVoxel.Transform.LossyScale.X;
        var center = destructibleVoxel.Transform.Position + positionOffset;
        var vertex = offsetVertexIndex;
        foreach (var direction in apertureDirections)
        {
            VoxelFaceGeometry.AppendQuad(direction, center, halfEdge, vertex, vertices, normals, triangles);
            vertex += 4;
        }

        var meshUvs = destructibleVoxel.Mesh?.Uv ?? [];
        for (var k = 0; k < apertureDirections.Count; k++)
        {
            if (!neighborVoxels.TryGetValue(apertureDirections[k], out var neighbor))
            {
                throw new InvalidOperationException("invalid direction");
            }

            var outer = IsOuterFace(voxelInnerFillMode, neighbor, allVoxelsDict);
            for (var i = 0; i < 4; i++)
            {
                uvs.Add(outer && meshUvs.Length > 0 ? meshUvs[4 * k + i] : Vector2.Zero);
            }

            VoxelFaceGeometry.AppendKind(outer, uvs2);
        }

        return new VoxelMeshAttributes(vertices, new List<Vector2>(uvs), uvs2, triangles, normals);
    }

    private static bool IsOuterFace(
        VoxelInnerFillMode mode, NeighborDestructibleVoxels neighbor, IReadOnlyDictionary<(int X, int Y, int Z), DestructibleVoxel> allVoxelsDict)
    {
        switch (mode)
        {
            case VoxelInnerFillMode.OnlyGlobal:
                return neighbor.GlobalNeighbor is null;
            case VoxelInnerFillMode.GlobalAndLocal:
                if (neighbor.GlobalNeighbor is null)
                {
                    return true;
                }

                return allVoxelsDict.TryGetValue(neighbor.GlobalNeighbor.GridIndices, out var found)
                    && found.ApertureFaceDirections is not null
                    && neighbor.LocalNeighbor is null;
            default:
                throw new InvalidOperationException("invalid fill mode.");
        }
    }
}
