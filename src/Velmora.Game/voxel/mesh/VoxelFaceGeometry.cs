using System.Numerics;

namespace MeshVoxelization;

/// <summary>
/// The quad of one voxel face: four corners, clockwise from the front, two triangles. Shared by the
/// face builder and the loader of baked chunks so both lay out vertices identically.
/// </summary>
public static class VoxelFaceGeometry
{
    public const int DirectionCount = 6;

    private static readonly (bool, bool, bool)[] FrontCorners = [(true, true, true), (false, true, true), (true, false, true), (false, false, true)];
    private static readonly (bool, bool, bool)[] BackCorners = [(false, true, false), (true, true, false), (false, false, false), (true, false, false)];
    private static readonly (bool, bool, bool)[] LeftCorners = [(false, true, true), (false, true, false), (false, false, true), (false, false, false)];
    private static readonly (bool, bool, bool)[] RightCorners = [(true, true, false), (true, true, true), (true, false, false), (true, false, true)];
    private static readonly (bool, bool, bool)[] TopCorners = [(false, true, true), (true, true, true), (false, true, false), (true, true, false)];
    private static readonly (bool, bool, bool)[] BottomCorners = [(false, false, false), (true, false, false), (false, false, true), (true, false, true)];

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
        List<Vector3> vertices, List<Vector3> normals, List<int> triangles) =>
        AppendQuad(direction, center - new Vector3(halfEdge), center + new Vector3(halfEdge), firstVertex, vertices, normals, triangles);

    /// <summary>The face on the <paramref name="direction"/> side of the box from <paramref name="min"/> to <paramref name="max"/>, laid out like a voxel's.</summary>
    public static void AppendQuad(
        VoxelFaceDirection direction, Vector3 min, Vector3 max, int firstVertex,
        List<Vector3> vertices, List<Vector3> normals, List<int> triangles)
    {
        var corners = Corners(direction);
        for (var i = 0; i < 4; i++)
        {
            var (x, y, z) = corners[i];
            vertices.Add(new Vector3(x ? max.X : min.X, y ? max.Y : min.Y, z ? max.Z : min.Z));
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
    /// The four corners of a face in vertex order, each as which end of the box it takes per axis
    /// (true: the maximum). Going round the face's edge they come 0, 1, 3, 2.
    /// </summary>
    public static ReadOnlySpan<(bool X, bool Y, bool Z)> Corners(VoxelFaceDirection direction) => direction switch
    {
        VoxelFaceDirection.Front => FrontCorners,
        VoxelFaceDirection.Back => BackCorners,
        VoxelFaceDirection.Left => LeftCorners,
        VoxelFaceDirection.Right => RightCorners,
        VoxelFaceDirection.Top => TopCorners,
        VoxelFaceDirection.Bottom => BottomCorners,
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "invalid direction"),
    };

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
}
