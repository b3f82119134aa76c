using System.Numerics;

namespace MeshVoxelization;

/// <summary>
/// The quad of one voxel face: four corners, clockwise from the front, two triangles. Shared by the
/// face builder and the loader of baked chunks so both lay out vertices identically.
/// </summary>
public static class VoxelFaceGeometry
{
    public const int DirectionCount = 6;

    public static Vector3 Normal(VoxelFaceDirection direction) => direction switch
    {
        VoxelFaceDirection.Front => Vector3.UnitZ,
        VoxelFaceDirection.Back => -Vector3.UnitZ,
        VoxelFaceDirection.Left => -Vector3.UnitX,
        VoxelFaceDirection.Right => Vector3.UnitX,
        VoxelFaceDirection.Top => Vector3.UnitY,
        VoxelFaceDirection.Bottom => -Vector3.UnitY,
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "invalid direction"),
    };

    /// <summary>The grid step toward the neighbour behind this face.</summary>
    public static (int X, int Y, int Z) Step(VoxelFaceDirection direction) => direction switch
    {
        VoxelFaceDirection.Front => (0, 0, 1),
        VoxelFaceDirection.Back => (0, 0, -1),
        VoxelFaceDirection.Left => (-1, 0, 0),
        VoxelFaceDirection.Right => (1, 0, 0),
        VoxelFaceDirection.Top => (0, 1, 0),
        VoxelFaceDirection.Bottom => (0, -1, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "invalid direction"),
    };

    /// <summary>Appends the face's four vertices, normals and six triangle indices starting at <paramref name="firstVertex"/>.</summary>
    public static void AppendQuad(
        VoxelFaceDirection direction, Vector3 center, float halfEdge, int firstVertex,
        List<Vector3> vertices, List<Vector3> normals, List<int> triangles)
    {
        float nx = center.X - halfEdge, px = center.X + halfEdge;
        float ny = center.Y - halfEdge, py = center.Y + halfEdge;
        float nz = center.Z - halfEdge, pz = center.Z + halfEdge;
        switch (direction)
        {
            case VoxelFaceDirection.Front:
                Add(vertices, new(px, py, pz), new(nx, py, pz), new(px, ny, pz), new(nx, ny, pz));
                break;
            case VoxelFaceDirection.Back:
                Add(vertices, new(nx, py, nz), new(px, py, nz), new(nx, ny, nz), new(px, ny, nz));
                break;
            case VoxelFaceDirection.Left:
                Add(vertices, new(nx, py, pz), new(nx, py, nz), new(nx, ny, pz), new(nx, ny, nz));
                break;
            case VoxelFaceDirection.Right:
                Add(vertices, new(px, py, nz), new(px, py, pz), new(px, ny, nz), new(px, ny, pz));
                break;
            case VoxelFaceDirection.Top:
                Add(vertices, new(nx, py, pz), new(px, py, pz), new(nx, py, nz), new(px, py, nz));
                break;
            case VoxelFaceDirection.Bottom:
                Add(vertices, new(nx, ny, nz), new(px, ny, nz), new(nx, ny, pz), new(px, ny, pz));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(direction), direction, "invalid direction");
        }

        var normal = Normal(direction);
        for (var i = 0; i < 4; i++)
        {
            normals.Add(normal);
        }

        var v = firstVertex;
        triangles.Add(v);
        triangles.Add(v + 1);
        triangles.Add(v + 2);
        triangles.Add(v + 1);
        triangles.Add(v + 3);
        triangles.Add(v + 2);
    }

    /// <summary>
    /// Second-channel coordinates of one face: a unit square whose v range tells the shader the kind
    /// of face (2..3 outer surface, 0..1 inner surface).
    /// </summary>
    public static void AppendKind(bool outer, List<Vector2> uvs2)
    {
        var d = outer ? 2f : 0f;
        uvs2.Add(new Vector2(0f, d + 1f));
        uvs2.Add(new Vector2(1f, d + 1f));
        uvs2.Add(new Vector2(0f, d));
        uvs2.Add(new Vector2(1f, d));
    }

    private static void Add(List<Vector3> vertices, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        vertices.Add(d);
    }
}
