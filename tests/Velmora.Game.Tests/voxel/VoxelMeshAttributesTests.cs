/*
 * Tests how the open faces of a single voxel become vertices, indices, normals and two sets of
 * texture coordinates. Voxel builds the input in the current scene, so each test makes a
 * HeadlessHost first, and Open supplies the neighbour entry that GenerateFromDirections looks up
 * per direction. The fill mode decides whether a face is outer, with the voxel's own colour and v
 * in 2..3, or inner, with zero colour and v in 0..1. The last tests cover the split halves and the
 * thinning of a voxel group.
 */
using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;
using D = MeshVoxelization.VoxelFaceDirection;

namespace Velmora.Game.Tests.Voxel;

public sealed class VoxelMeshAttributesTests
{
    /// <summary>
    /// Neither component is zero, so a painted face cannot be mistaken for an unpainted one, which
    /// gets Vector2.Zero.
    /// </summary>
    private static readonly Vector2 Painted = new(0.3f, 0.7f);

    /// <summary>A voxel of edge <paramref name="size"/> at <paramref name="position"/> whose cube mesh has (or has not) texture coordinates.</summary>
    private static DestructibleVoxel Voxel(Vector3 position, float size = 1f, bool withUvs = true, (int, int, int) grid = default)
    {
        using (Scene.Current.BeginConstruction())
        {
            var obj = new GameObject("Voxel");
            obj.Transform.Position = position;
            var source = obj.AddComponent<SourceVoxel>();
            source.GridIndices = grid;
            source.TextureCoordinates = [Painted];
            // Four vertices for each of six faces. They are left at zero, so the mesh says nothing
            // about size; the collider set below provides the edge length.
            var cube = new Mesh("Cube") { Vertices = new Vector3[24], Uv = withUvs ? Enumerable.Repeat(Painted, 24).ToArray() : [] };
            var voxel = obj.AddComponent<DestructibleVoxel>();
            voxel.Prepare(source, cube, null);
            voxel.Collider!.Size = new Vector3(size);
            return voxel;
        }
    }

    /// <summary>
    /// Gives each direction an entry without neighbours, which makes its face outer. The entry
    /// itself is required: a direction that is asked for but missing here makes the generator
    /// throw.
    /// </summary>
    private static Dictionary<D, NeighborDestructibleVoxels> Open(params D[] directions) =>
        directions.ToDictionary(d => d, _ => new NeighborDestructibleVoxels());

    [Fact]
    public void No_open_faces_build_nothing()
    {
        using var host = new HeadlessHost();
        var result = VoxelMeshAttributes.GenerateFromDirections(VoxelInnerFillMode.OnlyGlobal, Voxel(Vector3.Zero), Open(), new Dictionary<(int X, int Y, int Z), DestructibleVoxel>(), [], 0, Vector3.Zero);

        Assert.Equal(0, result.VertexCount);
        Assert.Equal(0, result.TrianglesCont);
        Assert.Empty(result.Uvs);
        Assert.Empty(result.Uvs2);
        Assert.Empty(result.Normals);
    }

    [Fact]
    public void Three_faces_from_vertex_eight_are_indexed_from_eight()
    {
        using var host = new HeadlessHost();
        // The start index shifts only the triangle indices. Three faces give 12 vertices, numbered
        // 8 to 19, and 18 indices, which TrianglesCont reports as 6 triangles.
        var result = VoxelMeshAttributes.GenerateFromDirections(VoxelInnerFillMode.OnlyGlobal, Voxel(Vector3.Zero), Open(D.Front, D.Top, D.Left),
            new Dictionary<(int X, int Y, int Z), DestructibleVoxel>(), [D.Front, D.Top, D.Left], 8, Vector3.Zero);

        Assert.Equal(12, result.VertexCount);
        Assert.Equal([8, 9, 10, 9, 11, 10, 12, 13, 14, 13, 15, 14, 16, 17, 18, 17, 19, 18], result.Triangles);
        Assert.Equal(6, result.TrianglesCont);
    }

    /// <summary>
    /// Corners of a unit cube centred on (1, 2, 3), so x runs 0.5..1.5, y 1.5..2.5 and z 2.5..3.5.
    /// The order matters because indices and texture coordinates are assigned by position: the
    /// first two corners get the high v, the last two the low v, and u alternates 0, 1.
    /// </summary>
    public static TheoryData<D, Vector3[], Vector3> Corners => new()
    {
        { D.Front, [new(1.5f, 2.5f, 3.5f), new(0.5f, 2.5f, 3.5f), new(1.5f, 1.5f, 3.5f), new(0.5f, 1.5f, 3.5f)], Vector3.UnitZ },
        { D.Back, [new(0.5f, 2.5f, 2.5f), new(1.5f, 2.5f, 2.5f), new(0.5f, 1.5f, 2.5f), new(1.5f, 1.5f, 2.5f)], -Vector3.UnitZ },
        { D.Left, [new(0.5f, 2.5f, 3.5f), new(0.5f, 2.5f, 2.5f), new(0.5f, 1.5f, 3.5f), new(0.5f, 1.5f, 2.5f)], -Vector3.UnitX },
        { D.Right, [new(1.5f, 2.5f, 2.5f), new(1.5f, 2.5f, 3.5f), new(1.5f, 1.5f, 2.5f), new(1.5f, 1.5f, 3.5f)], Vector3.UnitX },
        { D.Top, [new(0.5f, 2.5f, 3.5f), new(1.5f, 2.5f, 3.5f), new(0.5f, 2.5f, 2.5f), new(1.5f, 2.5f, 2.5f)], Vector3.UnitY },
        { D.Bottom, [new(0.5f, 1.5f, 2.5f), new(1.5f, 1.5f, 2.5f), new(0.5f, 1.5f, 3.5f), new(1.5f, 1.5f, 3.5f)], -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Each_face_has_its_four_corners_in_order_and_its_outward_normal(D direction, Vector3[] corners, Vector3 normal)
    {
        using var host = new HeadlessHost();

        // Edge 0.5 under a parent scaled by 2: the half edge is 0.5 x 0.5 x 2. At (0.75, 2, 3) in the world,
        // the offset moves the centre to (1, 2, 3).
        var parent = new GameObject("Scaled");
        parent.Transform.LocalScale = new Vector3(2f);
        var voxel = Voxel(new Vector3(0.375f, 1f, 1.5f), size: 0.5f);
        // Keeping the local values lets the parent's scale act on both position and edge. With the
        // world position kept, the voxel's own scale would be halved and the edge would stay 0.5
        // instead of becoming 1.
        voxel.Transform.SetParent(parent.Transform, worldPositionStays: false);

        var result = VoxelMeshAttributes.GenerateFromDirections(VoxelInnerFillMode.OnlyGlobal, voxel, Open(direction),
            new Dictionary<(int X, int Y, int Z), DestructibleVoxel>(), [direction], 0, new Vector3(0.25f, 0f, 0f));

        Assert.Equal(corners, result.Vertices);
        Assert.All(result.Normals, n => Assert.Equal(normal, n));
    }

    [Fact]
    public void Only_global_makes_a_face_inner_when_any_voxel_of_the_body_is_behind_it()
    {
        using var host = new HeadlessHost();
        var voxel = Voxel(Vector3.Zero, grid: (0, 0, 0));
        var behind = Voxel(Vector3.UnitZ, grid: (0, 0, 1));
        var neighbors = Open(D.Front, D.Top);
        // The first argument is the local neighbour and the second the global one; here only a
        // global one exists, and that is enough to make the front face inner.
        neighbors[D.Front] = new NeighborDestructibleVoxels(null, behind);
        var all = new Dictionary<(int X, int Y, int Z), DestructibleVoxel> { [(0, 0, 0)] = voxel, [(0, 0, 1)] = behind };

        var result = VoxelMeshAttributes.GenerateFromDirections(VoxelInnerFillMode.OnlyGlobal, voxel, neighbors, all, [D.Front, D.Top], 0, Vector3.Zero);

        // Front is inner and gives 1, 1, 0, 0; Top has no neighbour, so the same values appear
        // raised by 2.
        Assert.Equal([1f, 1f, 0f, 0f, 3f, 3f, 2f, 2f], result.Uvs2.Select(uv => uv.Y));
        Assert.Equal([0f, 1f, 0f, 1f, 0f, 1f, 0f, 1f], result.Uvs2.Select(uv => uv.X));
        Assert.Equal(Enumerable.Repeat(Vector2.Zero, 4).Concat(Enumerable.Repeat(Painted, 4)), result.Uvs);
    }

    /// <summary>
    /// The text selects the setup in the test below, and the flag says whether the face must be
    /// outer. A global neighbour leaves the face outer only if it is in the body's dictionary, has
    /// an open-face list and has no local counterpart.
    /// </summary>
    public static TheoryData<string, bool> GlobalAndLocalCases => new()
    {
        { "no global neighbour", true },
        { "neighbour with open faces, none local", true },
        { "neighbour with open faces and a local one", false },
        { "neighbour without an open-face list", false },
        { "neighbour not in the body", false },
    };

    [Theory]
    [MemberData(nameof(GlobalAndLocalCases))]
    public void Global_and_local_classifies_by_the_neighbour_and_its_open_faces(string situation, bool outer)
    {
        using var host = new HeadlessHost();
        var voxel = Voxel(Vector3.Zero, grid: (0, 0, 0));
        var behind = Voxel(Vector3.UnitX, grid: (1, 0, 0));
        // A null list and a filled one are different cases: null makes the face inner, while a
        // list with an open face leaves it outer when no local neighbour exists.
        behind.ApertureFaceDirections = situation == "neighbour without an open-face list" ? null : [D.Right];
        var all = new Dictionary<(int X, int Y, int Z), DestructibleVoxel> { [(0, 0, 0)] = voxel };
        if (situation != "neighbour not in the body")
        {
            all[(1, 0, 0)] = behind;
        }

        var neighbor = situation switch
        {
            "no global neighbour" => new NeighborDestructibleVoxels(),
            "neighbour with open faces and a local one" => new NeighborDestructibleVoxels(behind, behind),
            _ => new NeighborDestructibleVoxels(null, behind),
        };

        var result = VoxelMeshAttributes.GenerateFromDirections(VoxelInnerFillMode.GlobalAndLocal, voxel,
            new Dictionary<D, NeighborDestructibleVoxels> { [D.Right] = neighbor }, all, [D.Right], 0, Vector3.Zero);

        // The first corner has the high v, so a single value tells the kinds apart: 3 for outer, 1
        // for inner.
        Assert.Equal(outer ? 3f : 1f, result.Uvs2[0].Y);
    }

    [Fact]
    public void A_voxel_mesh_without_texture_coordinates_paints_nothing()
    {
        using var host = new HeadlessHost();
        // Both faces are outer and would be painted if the cube had coordinates, so the zeros can
        // come only from the empty list.
        var result = VoxelMeshAttributes.GenerateFromDirections(VoxelInnerFillMode.OnlyGlobal, Voxel(Vector3.Zero, withUvs: false), Open(D.Front, D.Back),
            new Dictionary<(int X, int Y, int Z), DestructibleVoxel>(), [D.Front, D.Back], 0, Vector3.Zero);

        Assert.All(result.Uvs, uv => Assert.Equal(Vector2.Zero, uv));
    }

    [Theory]
    [InlineData(VoxelInnerFillMode.OnlyGlobal, "invalid direction")]
    [InlineData((VoxelInnerFillMode)7, "invalid fill mode.")]
    public void A_missing_neighbour_entry_or_an_unknown_mode_fails(VoxelInnerFillMode mode, string message)
    {
        using var host = new HeadlessHost();
        // Each case breaks one thing only. The valid mode lacks the entry for Top, while the
        // undefined mode 7 gets both entries, so its failure must come from the mode.
        var neighbors = mode == VoxelInnerFillMode.OnlyGlobal ? Open(D.Front) : Open(D.Front, D.Top);

        var error = Assert.Throws<InvalidOperationException>(() => VoxelMeshAttributes.GenerateFromDirections(mode, Voxel(Vector3.Zero), neighbors,
            new Dictionary<(int X, int Y, int Z), DestructibleVoxel>(), [D.Front, D.Top], 0, Vector3.Zero));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// The result counts halves, not voxels: 0 and 2 voxels give one valid half, 1 and 1 give two.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 2, 1)]
    [InlineData(3, 0, 1)]
    [InlineData(1, 1, 2)]
    public void Only_halves_that_hold_voxels_are_valid(int positive, int negative, int valid)
    {
        using var host = new HeadlessHost();
        var halves = new SeparatedVoxelsBounds();
        for (var i = 0; i < positive; i++)
        {
            halves.PositiveVoxels[(i, 0, 0)] = Voxel(Vector3.Zero);
        }

        for (var i = 0; i < negative; i++)
        {
            halves.NegativeVoxels[(-i, 0, 0)] = Voxel(Vector3.Zero);
        }

        var list = halves.GetValidList();

        Assert.Equal(valid, list.Count);
        if (positive > 0)
        {
            // Positive voxels come first when present, and the list holds that same dictionary
            // rather than a copy.
            Assert.Same(halves.PositiveVoxels, list[0]);
        }
    }

    [Fact]
    public void A_prepared_voxel_shows_its_cube_and_palette_colour_and_thins_out_by_chance()
    {
        // The fixed seed makes the random thinning below repeat from run to run.
        using var host = new HeadlessHost(seed: 5);
        var voxel = Voxel(Vector3.Zero);
        Assert.Same(voxel.VoxelMesh, voxel.Mesh);
        Assert.Equal(new Vector4(Painted, 0f, 0f), voxel.GetComponent<MeshRenderer>()!.PropertyBlock.GetVector(DestructibleVoxel.VoxelUvProperty));

        var group = new GameObject("Group").AddComponent<DestructibleVoxelGroup>();
        for (var i = 0; i < 200; i++)
        {
            // Distinct grid cells keep the 200 voxels from sharing a key, so the count after a
            // rate of 1 must still be 200.
            group.AddVoxel(Voxel(Vector3.Zero, grid: (i, 0, 0)));
        }

        group.TrimVoxelFillRate(1f);
        Assert.Equal(200, group.BuildVoxelGrids().Count);
        group.TrimVoxelFillRate(0.5f);
        // Half of 200 is 100 on average; the range leaves 40 either way because voxels go by
        // chance and not by exact count.
        Assert.InRange(group.DestructibleVoxels.Count, 60, 140);
        Assert.All(group.DestructibleVoxels, v => Assert.False(v.GameObject.IsDestroyed));
    }
}
