using System.Numerics;
using MeshVoxelization;

namespace Velmora.Game.Tests.Voxel;

/// <summary>
/// A baked body's meshes merge faces toward empty cells into rectangles: they must cover exactly the
/// voxels' faces, in the voxels' colours and kinds, keep each face toward another voxel as its own quad
/// (a standing batch pairs those and leaves them out), leave no edge ending on the middle of another
/// (T-junctions rasterise with cracks), and need fewer vertices than a quad per face.
/// </summary>
public sealed class BakedVoxelMeshTests
{
    private const byte AllFaces = 0b111111;

    public static TheoryData<string, bool> Bodies()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in new[] { "strip beside a split row", "ringed square", "two pieces stacked", "Player", "EnemyBrute", "Crate", "Barrel" })
        {
            data.Add(name, false);
            data.Add(name, true);
        }

        return data;
    }

    /// <summary>
    /// Standing meshes are checked for T-junctions across the whole body (chunks are drawn side by side);
    /// alone meshes (a chunk broken loose) within themselves, and they may merge faces toward other voxels.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void Merged_meshes_cover_the_same_faces_in_the_same_colours_without_t_junctions_and_with_fewer_vertices(string name, bool alone)
    {
        var body = Body(name);
        var meshes = new BakedVoxelMesh(body, []);
        var occupied = body.Chunks.SelectMany(c => c.Voxels).Select(v => v.Coord).ToHashSet();
        var triangles = new List<Triangle>();
        var openFaces = 0;
        var vertices = 0;
        for (var c = 0; c < body.Chunks.Count; c++)
        {
            var chunk = body.Chunks[c];
            var mesh = alone ? meshes.BuildAlone(c, chunk.Center) : meshes.Build(c, chunk.Center);
            vertices += mesh.VertexCount;
            var own = Triangles(body, mesh, chunk.Center).ToList();
            triangles.AddRange(own);
            if (alone)
            {
                AssertNoTJunctions(name, own);
                Assert.True(mesh.VertexCount <= meshes.Build(c, chunk.Center).VertexCount, $"{name}: chunk {c} alone needs no more vertices than standing");
            }

            foreach (var voxel in chunk.Voxels)
            {
                for (var d = 0; d < VoxelFaceGeometry.DirectionCount; d++)
                {
                    var direction = (VoxelFaceDirection)d;
                    if (!voxel.IsOpen(direction))
                    {
                        continue;
                    }

                    openFaces++;
                    var (sample, square) = Sample(voxel, direction);
                    var covering = own.Where(t => t.Normal == VoxelFaceGeometry.Normal(direction) && t.Covers(sample)).ToList();
                    var face = $"{name}: voxel {voxel.Coord} {direction}";
                    Assert.True(covering.Count == 1, $"{face} is covered {covering.Count} times");
                    var outer = voxel.IsOuter(direction);
                    Assert.Equal(outer ? VoxelBodyData.PaletteUv(voxel.Palette, body.Palette.Count) : Vector2.Zero, covering[0].Uv);
                    Assert.True(covering[0].Kinds.All(v => outer ? v is >= 2f and <= 3f : v is >= 0f and <= 1f), $"{face}: kind {string.Join(", ", covering[0].Kinds)}");
                    var (sx, sy, sz) = VoxelFaceGeometry.Step(direction);
                    if (!alone && occupied.Contains((voxel.X + sx, voxel.Y + sy, voxel.Z + sz)))
                    {
                        Assert.True(covering[0].Corners.All(square.Contains), $"{face} faces another voxel but is drawn as part of a larger face");
                    }
                }
            }

            // Nothing beyond the faces: the triangles' area adds up to the faces'.
            Assert.Equal(chunk.Voxels.Sum(v => System.Numerics.BitOperations.PopCount(v.OpenFaces)), own.Sum(t => t.DoubleArea) / 2f, 3);
        }

        Assert.All(triangles, t => Assert.True(t.DoubleArea > 0f, "no flat triangles"));
        if (!alone)
        {
            AssertNoTJunctions(name, triangles);
        }

        Assert.True(vertices < 4 * openFaces, $"{name}: {vertices} vertices against {4 * openFaces} for a quad per face");
    }

    private static void AssertNoTJunctions(string name, List<Triangle> triangles)
    {
        var vertices = triangles.SelectMany(t => t.Corners).ToHashSet();
        foreach (var t in triangles)
        {
            for (var k = 0; k < 3; k++)
            {
                var inside = PointsInside(t.Corners[k], t.Corners[(k + 1) % 3]).Where(vertices.Contains).ToList();
                Assert.True(inside.Count == 0, $"{name}: a vertex at {string.Join(", ", inside)} lies inside the edge {t.Corners[k]}-{t.Corners[(k + 1) % 3]}");
            }
        }
    }

    [Fact]
    public void A_rectangle_keeps_a_vertex_where_a_neighbours_corner_meets_its_edge()
    {
        var body = Body("strip beside a split row");
        var strip = new BakedVoxelMesh(body, []).Build(0, body.Chunks[0].Center);
        var top = Triangles(body, strip, body.Chunks[0].Center).Where(t => t.Normal == Vector3.UnitY).ToList();

        // The strip's top is one face over two voxels, broken at the middle of the edge it shares
        // with the row of two colours beside it: five points, three triangles.
        Assert.Equal(3, top.Count);
        Assert.Contains(top, t => t.Corners.Contains((2, 2, 2)));
        Assert.DoesNotContain(top, t => t.Corners.Contains((2, 2, 1)));
    }

    [Fact]
    public void A_cube_of_one_colour_on_its_own_is_one_quad_a_side_while_standing_it_keeps_the_faces_it_shares()
    {
        var body = Body("two pieces stacked");
        var meshes = new BakedVoxelMesh(body, []);

        var alone = meshes.BuildAlone(0, body.Chunks[0].Center);
        var standing = meshes.Build(0, body.Chunks[0].Center);

        Assert.Equal((24, 12), (alone.VertexCount, alone.TrianglesCont));
        // The top's four faces toward the piece above stay; the other sides merge, the four upright ones
        // keeping a vertex where the top's faces meet the middle of their upper edge.
        Assert.Equal((4 * 4) + 4 + (4 * 5), standing.VertexCount);
    }

    private static VoxelBodyData Body(string name)
    {
        if (char.IsUpper(name[0]))
        {
            return VoxelBodyFile.ReadFile(DestructibleVoxelMeshResources.PathOf(name));
        }

        var body = new VoxelBodyData { Name = name, Kind = VoxelBodyKind.Static, VoxelSize = 0.25f, GridOrigin = new Vector3(-1f, 0f, -0.5f) };
        body.Palette.AddRange([0xC0C0C0FFu, 0x802020FFu, 0x2040A0FFu]);
        switch (name)
        {
            case "strip beside a split row":
                // One piece: two voxels of one colour along x; the next piece behind it (+z): two colours.
                Piece(body, (1, 1, 1, 0), (2, 1, 1, 0));
                Piece(body, (1, 1, 2, 0), (2, 1, 2, 1));
                break;
            case "ringed square":
                // A 3x3 slab of one colour inside a ring of single voxels of changing colours, whose
                // corners fall on every point of the slab's edges.
                Piece(body, [.. from x in Enumerable.Range(2, 3) from z in Enumerable.Range(2, 3) select (x, 1, z, 0)]);
                var colour = 1;
                for (var x = 1; x <= 5; x++)
                {
                    for (var z = 1; z <= 5; z++)
                    {
                        if (x is 1 or 5 || z is 1 or 5)
                        {
                            Piece(body, (x, 1, z, colour));
                            colour = 3 - colour;
                        }
                    }
                }

                break;
            case "two pieces stacked":
                // A 2x2x2 block on a 2x2x2 block: the faces between them are inner (flesh) and paired.
                Piece(body, [.. Cube(1, 1, 1, 0)]);
                Piece(body, [.. Cube(1, 3, 1, 2)]);
                break;
        }

        Open(body);
        return body;
    }

    private static IEnumerable<(int, int, int, int)> Cube(int x0, int y0, int z0, int palette) =>
        from x in Enumerable.Range(x0, 2) from y in Enumerable.Range(y0, 2) from z in Enumerable.Range(z0, 2) select (x, y, z, palette);

    private static void Piece(VoxelBodyData body, params (int X, int Y, int Z, int Palette)[] voxels)
    {
        var chunk = new VoxelChunkData();
        foreach (var (x, y, z, p) in voxels)
        {
            chunk.Voxels.Add(new BakedVoxel((byte)x, (byte)y, (byte)z, (byte)p, 0, 0));
        }

        chunk.Center = body.BoundsOf(chunk.Voxels).Center;
        body.Chunks.Add(chunk);
    }

    /// <summary>Opens every face not toward a voxel of the same piece, as the baker does; faces toward another piece are inner.</summary>
    private static void Open(VoxelBodyData body)
    {
        var pieceOf = new Dictionary<(int, int, int), VoxelChunkData>();
        foreach (var chunk in body.Chunks)
        {
            foreach (var v in chunk.Voxels)
            {
                pieceOf[v.Coord] = chunk;
            }
        }

        foreach (var chunk in body.Chunks)
        {
            for (var i = 0; i < chunk.Voxels.Count; i++)
            {
                var v = chunk.Voxels[i];
                byte open = 0, outer = 0;
                for (var d = 0; d < VoxelFaceGeometry.DirectionCount; d++)
                {
                    var (sx, sy, sz) = VoxelFaceGeometry.Step((VoxelFaceDirection)d);
                    pieceOf.TryGetValue((v.X + sx, v.Y + sy, v.Z + sz), out var neighbour);
                    if (!ReferenceEquals(neighbour, chunk))
                    {
                        open |= (byte)(1 << d);
                        outer |= neighbour is null ? (byte)(1 << d) : (byte)0;
                    }
                }

                chunk.Voxels[i] = v with { OpenFaces = open, OuterFaces = outer };
            }
        }
    }

    /// <summary>A point inside the voxel's face, off every line through two near lattice points, and the face's four lattice corners.</summary>
    private static (Vector3 Sample, HashSet<(int, int, int)> Square) Sample(BakedVoxel voxel, VoxelFaceDirection direction)
    {
        var n = VoxelFaceGeometry.Normal(direction);
        var cell = new Vector3(voxel.X, voxel.Y, voxel.Z);
        var offset = new Vector3(n.X != 0f ? (n.X > 0f ? 1f : 0f) : 0.31f, n.Y != 0f ? (n.Y > 0f ? 1f : 0f) : n.X != 0f ? 0.31f : 0.57f, n.Z != 0f ? (n.Z > 0f ? 1f : 0f) : 0.57f);
        var square = new HashSet<(int, int, int)>();
        foreach (var (x, y, z) in VoxelFaceGeometry.Corners(direction))
        {
            square.Add((voxel.X + (x ? 1 : 0), voxel.Y + (y ? 1 : 0), voxel.Z + (z ? 1 : 0)));
        }

        return (cell + offset, square);
    }

    private static IEnumerable<(int, int, int)> PointsInside((int X, int Y, int Z) a, (int X, int Y, int Z) b)
    {
        var (dx, dy, dz) = (b.X - a.X, b.Y - a.Y, b.Z - a.Z);
        var steps = Gcd(Gcd(Math.Abs(dx), Math.Abs(dy)), Math.Abs(dz));
        for (var i = 1; i < steps; i++)
        {
            yield return (a.X + (dx / steps * i), a.Y + (dy / steps * i), a.Z + (dz / steps * i));
        }
    }

    private static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);

    /// <summary>The mesh's triangles with corners on the body's lattice (in voxels from the grid origin).</summary>
    private static IEnumerable<Triangle> Triangles(VoxelBodyData body, VoxelMeshAttributes mesh, Vector3 origin)
    {
        for (var t = 0; t < mesh.Triangles.Count; t += 3)
        {
            var i = mesh.Triangles.Skip(t).Take(3).ToArray();
            var corners = i.Select(k => Lattice(body, mesh.Vertices[k] + origin)).ToArray();
            var normals = i.Select(k => mesh.Normals[k]).Distinct().ToList();
            var uvs = i.Select(k => mesh.Uvs[k]).Distinct().ToList();
            Assert.Single(normals);
            Assert.Single(uvs);
            yield return new Triangle(corners, normals[0], uvs[0], i.Select(k => mesh.Uvs2[k].Y).ToArray());
        }
    }

    private static (int, int, int) Lattice(VoxelBodyData body, Vector3 position)
    {
        var p = (position - body.GridOrigin) / body.VoxelSize;
        var rounded = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        Assert.True(Vector3.Distance(p, rounded) < 1e-3f, $"vertex {position} is on the voxel lattice");
        return ((int)rounded.X, (int)rounded.Y, (int)rounded.Z);
    }

    private sealed record Triangle((int X, int Y, int Z)[] Corners, Vector3 Normal, Vector2 Uv, float[] Kinds)
    {
        private Vector3 A => V(Corners[0]);
        private Vector3 B => V(Corners[1]);
        private Vector3 C => V(Corners[2]);

        /// <summary>Twice the area, signed by the winding: positive when the triangle faces along its normal.</summary>
        public float DoubleArea => Vector3.Dot(Vector3.Cross(B - A, C - A), Normal);

        public bool Covers(Vector3 p)
        {
            if (MathF.Abs(Vector3.Dot(p - A, Normal)) > 1e-4f)
            {
                return false;
            }

            var n = Vector3.Cross(B - A, C - A);
            return Vector3.Dot(Vector3.Cross(B - A, p - A), n) > 0f && Vector3.Dot(Vector3.Cross(C - B, p - B), n) > 0f && Vector3.Dot(Vector3.Cross(A - C, p - C), n) > 0f;
        }

        private static Vector3 V((int X, int Y, int Z) p) => new(p.X, p.Y, p.Z);
    }
}
