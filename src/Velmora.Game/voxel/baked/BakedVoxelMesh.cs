using System.Numerics;

namespace MeshVoxelization;

/// <summary>
/// Lays out the faces of a baked body's pieces (its chunks, then extra voxel sets such as the head's
/// proxy block) as meshes: voxels in list order, their open faces in direction order, one quad a face.
/// A face toward another voxel of the body keeps its own quad: a batch of standing chunks finds such
/// faces back to back and leaves them out. A face toward an empty cell is always drawn; such faces
/// side by side in one plane of one piece, with the same palette entry and kind, are merged into one
/// rectangle, in the place of its first face. Where a corner of any face of the body lies inside a
/// rectangle's edge, the edge keeps a vertex there, so no edge ends on the middle of another (a
/// T-junction, which rasterises with pinhole cracks). A piece drawn on its own (broken loose) pairs
/// with nothing, so its alone mesh merges all its faces, with the vertices only its own corners need.
/// </summary>
public sealed class BakedVoxelMesh
{
    private readonly VoxelBodyData _body;
    private readonly HashSet<int> _occupied = new();
    private readonly HashSet<int> _corners = new();
    private readonly List<IReadOnlyList<BakedVoxel>> _pieces = new();
    private readonly List<List<Face>> _faces = new();

    // Scratch for one piece at a time: a body has thousands of pieces, each laid out twice.
    private readonly Dictionary<int, int> _cells = new();
    private readonly HashSet<int> _aloneCorners = new();
    private readonly List<(int X, int Y, int Z)> _ring = new();
    private bool[] _taken = [];

    public BakedVoxelMesh(VoxelBodyData body, IEnumerable<IReadOnlyList<BakedVoxel>> extraPieces)
    {
        _body = body;
        foreach (var chunk in body.Chunks)
        {
            foreach (var v in chunk.Voxels)
            {
                _occupied.Add(Key(v.X, v.Y, v.Z));
            }
        }

        _pieces.AddRange(body.Chunks.Select(c => (IReadOnlyList<BakedVoxel>)c.Voxels));
        _pieces.AddRange(extraPieces);
        foreach (var piece in _pieces)
        {
            var faces = Plan(piece, alone: false);
            _faces.Add(faces);
            AddCorners(faces, _corners);
        }
    }

    /// <summary>The faces of <paramref name="voxels"/> (an extra piece of <paramref name="body"/>) with vertices relative to <paramref name="origin"/> (body space).</summary>
    public static VoxelMeshAttributes Build(VoxelBodyData body, IReadOnlyList<BakedVoxel> voxels, Vector3 origin) =>
        new BakedVoxelMesh(body, [voxels]).Build(body.Chunks.Count, origin);

    /// <summary>The mesh of piece <paramref name="piece"/> (chunk index; extra pieces follow the chunks), relative to <paramref name="origin"/>.</summary>
    public VoxelMeshAttributes Build(int piece, Vector3 origin) => Build(_pieces[piece], _faces[piece], _corners, origin);

    /// <summary>The mesh of piece <paramref name="piece"/> drawn on its own: the same surface, every face merged where it can be.</summary>
    public VoxelMeshAttributes BuildAlone(int piece, Vector3 origin)
    {
        var faces = Plan(_pieces[piece], alone: true);
        _aloneCorners.Clear();
        AddCorners(faces, _aloneCorners);
        return Build(_pieces[piece], faces, _aloneCorners, origin);
    }

    private static void AddCorners(List<Face> faces, HashSet<int> into)
    {
        Span<(int X, int Y, int Z)> corners = stackalloc (int X, int Y, int Z)[4];
        foreach (var face in faces)
        {
            face.Corners(corners);
            foreach (var corner in corners)
            {
                into.Add(Key(corner.X, corner.Y, corner.Z));
            }
        }
    }

    private VoxelMeshAttributes Build(IReadOnlyList<BakedVoxel> voxels, List<Face> faces, HashSet<int> corners, Vector3 origin)
    {
        // Counted first, so the lists are made once at their size: thousands of small meshes a body.
        var ring = _ring;
        var vertices = 0;
        foreach (var face in faces)
        {
            if (face.Min == face.Max)
            {
                vertices += 4;
            }
            else
            {
                EdgeRing(face, corners, ring);
                vertices += ring.Count;
            }
        }

        var triangles = 3 * (vertices - (2 * faces.Count));
        var result = new VoxelMeshAttributes(
            new List<Vector3>(vertices), new List<Vector2>(vertices), new List<Vector2>(vertices), new List<int>(triangles), new List<Vector3>(vertices));
        var half = _body.VoxelSize * 0.5f;
        Span<(int X, int Y, int Z)> square = stackalloc (int X, int Y, int Z)[4];
        foreach (var face in faces)
        {
            var uv = face.Outer ? VoxelBodyData.PaletteUv(face.Palette, _body.Palette.Count) : Vector2.Zero;
            var first = result.VertexCount;
            if (face.Min == face.Max)
            {
                var center = _body.VoxelCenter(voxels[face.Voxel]) - origin;
                VoxelFaceGeometry.AppendQuad(face.Direction, center, half, first, result.Vertices, result.Normals, result.Triangles);
                AddUvs(result, uv, 4);
                VoxelFaceGeometry.AppendKind(face.Outer, result.Uvs2);
                continue;
            }

            EdgeRing(face, corners, ring);
            if (ring.Count == 4)
            {
                var max = face.Max;
                VoxelFaceGeometry.AppendQuad(
                    face.Direction, Position(face.Min, origin), Position((max.X + 1, max.Y + 1, max.Z + 1), origin), first, result.Vertices, result.Normals, result.Triangles);
                AddUvs(result, uv, 4);
                VoxelFaceGeometry.AppendKind(face.Outer, result.Uvs2);
                continue;
            }

            // Corners 0, 1 and 2 of the face span its second-channel square, as on a voxel's face.
            face.Corners(square);
            var kind = face.Outer ? 2f : 0f;
            var normal = VoxelFaceGeometry.Normal(face.Direction);
            foreach (var point in ring)
            {
                result.Vertices.Add(Position(point, origin));
                result.Normals.Add(normal);
                result.Uvs.Add(uv);
                result.Uvs2.Add(new Vector2(Fraction(square[0], square[1], point), kind + 1f - Fraction(square[0], square[2], point)));
            }

            ConvexRing.Triangulate(ring, first, result.Triangles);
        }

        return result;
    }

    private static void AddUvs(VoxelMeshAttributes result, Vector2 uv, int count)
    {
        for (var i = 0; i < count; i++)
        {
            result.Uvs.Add(uv);
        }
    }

    /// <summary>Cells are bytes, lattice points one more; neighbours of a cell may be one below or above.</summary>
    private static int Key(int x, int y, int z) => (x + 1) | ((y + 1) << 10) | ((z + 1) << 20);

    private static float Fraction((int X, int Y, int Z) from, (int X, int Y, int Z) to, (int X, int Y, int Z) point)
    {
        var length = Math.Abs(to.X - from.X) + Math.Abs(to.Y - from.Y) + Math.Abs(to.Z - from.Z);
        var along = ((point.X - from.X) * Math.Sign(to.X - from.X)) + ((point.Y - from.Y) * Math.Sign(to.Y - from.Y)) + ((point.Z - from.Z) * Math.Sign(to.Z - from.Z));
        return (float)along / length;
    }

    private Vector3 Position((int X, int Y, int Z) point, Vector3 origin) =>
        _body.GridOrigin + (new Vector3(point.X, point.Y, point.Z) * _body.VoxelSize) - origin;

    /// <summary>The rectangle's corners going round (0, 1, 3, 2), with every corner of the body's faces that lies inside an edge.</summary>
    private static void EdgeRing(Face face, HashSet<int> corners, List<(int X, int Y, int Z)> ring)
    {
        ring.Clear();
        Span<(int X, int Y, int Z)> c = stackalloc (int X, int Y, int Z)[4];
        face.Corners(c);
        ReadOnlySpan<int> order = [0, 1, 3, 2];
        for (var e = 0; e < 4; e++)
        {
            var from = c[order[e]];
            var to = c[order[(e + 1) % 4]];
            ring.Add(from);
            var step = (Math.Sign(to.X - from.X), Math.Sign(to.Y - from.Y), Math.Sign(to.Z - from.Z));
            for (var p = (X: from.X + step.Item1, Y: from.Y + step.Item2, Z: from.Z + step.Item3); p != to; p = (p.X + step.Item1, p.Y + step.Item2, p.Z + step.Item3))
            {
                if (corners.Contains(Key(p.X, p.Y, p.Z)))
                {
                    ring.Add(p);
                }
            }
        }
    }

    /// <summary>The piece's faces: merged rectangles where faces toward empty cells (any faces, <paramref name="alone"/>) allow, else single quads.</summary>
    private List<Face> Plan(IReadOnlyList<BakedVoxel> voxels, bool alone)
    {
        var cells = _cells;
        cells.Clear();
        for (var i = 0; i < voxels.Count; i++)
        {
            cells.TryAdd(Key(voxels[i].X, voxels[i].Y, voxels[i].Z), i);
        }

        var slots = voxels.Count * VoxelFaceGeometry.DirectionCount;
        if (_taken.Length < slots)
        {
            _taken = new bool[Math.Max(slots, _taken.Length * 2)];
        }

        var taken = _taken;
        Array.Clear(taken, 0, slots);
        var faces = new List<Face>();
        for (var i = 0; i < voxels.Count; i++)
        {
            var voxel = voxels[i];
            for (var d = 0; d < VoxelFaceGeometry.DirectionCount; d++)
            {
                var direction = (VoxelFaceDirection)d;
                if (!voxel.IsOpen(direction) || taken[(i * VoxelFaceGeometry.DirectionCount) + d])
                {
                    continue;
                }

                var cell = (X: (int)voxel.X, Y: (int)voxel.Y, Z: (int)voxel.Z);
                var face = new Face(direction, i, cell, cell, voxel.IsOuter(direction), voxel.Palette);
                taken[(i * VoxelFaceGeometry.DirectionCount) + d] = true;
                if (alone || FacesEmptyCell(cell, direction))
                {
                    face = Grow(face, voxels, cells, taken, alone);
                }

                faces.Add(face);
            }
        }

        return faces;
    }

    private bool FacesEmptyCell((int X, int Y, int Z) cell, VoxelFaceDirection direction)
    {
        var (sx, sy, sz) = VoxelFaceGeometry.Step(direction);
        return !_occupied.Contains(Key(cell.X + sx, cell.Y + sy, cell.Z + sz));
    }

    /// <summary>Widens the face along its plane's first axis both ways, then along the second while whole rows match.</summary>
    private Face Grow(Face face, IReadOnlyList<BakedVoxel> voxels, Dictionary<int, int> cells, bool[] taken, bool alone)
    {
        var (sx, sy, sz) = VoxelFaceGeometry.Step(face.Direction);
        var u = sx != 0 ? (0, 1, 0) : (1, 0, 0);
        var w = sz != 0 ? (0, 1, 0) : (0, 0, 1);
        var min = face.Min;
        var max = face.Max;
        while (Row(Add(max, u), Add(max, u), w, face, voxels, cells, taken, alone, take: true))
        {
            max = Add(max, u);
        }

        while (Row(Add(min, u, -1), Add(min, u, -1), w, face, voxels, cells, taken, alone, take: true))
        {
            min = Add(min, u, -1);
        }

        while (Row(Add(min, w), Add(max, w), u, face, voxels, cells, taken, alone, take: false))
        {
            Row(Add(min, w), Add(max, w), u, face, voxels, cells, taken, alone, take: true);
            max = Add(max, w);
        }

        while (Row(Add(min, w, -1), Add(max, w, -1), u, face, voxels, cells, taken, alone, take: false))
        {
            Row(Add(min, w, -1), Add(max, w, -1), u, face, voxels, cells, taken, alone, take: true);
            min = Add(min, w, -1);
        }

        return face with { Min = min, Max = max };
    }

    /// <summary>Whether every cell from <paramref name="from"/> to <paramref name="to"/> (a row along <paramref name="axis"/>) has a free face like <paramref name="like"/>; takes them when asked.</summary>
    private bool Row(
        (int X, int Y, int Z) from, (int X, int Y, int Z) to, (int X, int Y, int Z) axis, Face like,
        IReadOnlyList<BakedVoxel> voxels, Dictionary<int, int> cells, bool[] taken, bool alone, bool take)
    {
        for (var cell = from; ; cell = Add(cell, axis))
        {
            if (!cells.TryGetValue(Key(cell.X, cell.Y, cell.Z), out var i))
            {
                return false;
            }

            var v = voxels[i];
            var slot = (i * VoxelFaceGeometry.DirectionCount) + (int)like.Direction;
            if (!v.IsOpen(like.Direction) || taken[slot] || v.IsOuter(like.Direction) != like.Outer
                || (like.Outer && v.Palette != like.Palette) || !(alone || FacesEmptyCell(cell, like.Direction)))
            {
                return false;
            }

            if (cell == to)
            {
                break;
            }
        }

        if (take)
        {
            for (var cell = from; ; cell = Add(cell, axis))
            {
                taken[(cells[Key(cell.X, cell.Y, cell.Z)] * VoxelFaceGeometry.DirectionCount) + (int)like.Direction] = true;
                if (cell == to)
                {
                    break;
                }
            }
        }

        return true;
    }

    private static (int X, int Y, int Z) Add((int X, int Y, int Z) a, (int X, int Y, int Z) b, int times = 1) =>
        (a.X + (b.X * times), a.Y + (b.Y * times), a.Z + (b.Z * times));

    /// <summary>A face over the cells from <see cref="Min"/> to <see cref="Max"/> (one plane), made by voxel <see cref="Voxel"/> of the piece.</summary>
    private readonly record struct Face(VoxelFaceDirection Direction, int Voxel, (int X, int Y, int Z) Min, (int X, int Y, int Z) Max, bool Outer, byte Palette)
    {
        /// <summary>Writes the lattice corners of the face in vertex order, as <see cref="VoxelFaceGeometry.Corners"/> lays them out.</summary>
        public void Corners(Span<(int X, int Y, int Z)> corners)
        {
            var table = VoxelFaceGeometry.Corners(Direction);
            for (var i = 0; i < 4; i++)
            {
                var (x, y, z) = table[i];
                corners[i] = (x ? Max.X + 1 : Min.X, y ? Max.Y + 1 : Min.Y, z ? Max.Z + 1 : Min.Z);
            }
        }
    }
}
