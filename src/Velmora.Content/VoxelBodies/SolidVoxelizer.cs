/*
 * Turns a SourceModel into a grid of solid voxels, each with a texture coordinate and a source
 * vertex. Voxelize fits a grid around the vertices, then runs a vertical line through each column
 * of each shell and pairs the sorted crossings into solid spans. A second pass takes every filled
 * cell, picks the shell that paints it through Nearest, and has Sample read that shell's surface.
 * Both passes share the map from cell to shell indices, which must be complete before painting
 * starts because the choice compares all shells holding a cell.
 */
using System.Numerics;

namespace Velmora.Content.VoxelBodies;

/// <summary>One voxel as the voxelizer supplies it: grid indices, the texture coordinate sampled there, and the source vertex nearest to it.</summary>
public readonly record struct VoxelSample(int X, int Y, int Z, Vector2 Uv, int NearestVertex);

/// <summary>
/// Origin is the low corner of cell (0, 0, 0), not its centre. Voxels lists just the solid cells,
/// so an index inside the sizes may have no entry.
/// </summary>
public sealed record VoxelGrid(Vector3 Origin, float VoxelSize, int SizeX, int SizeY, int SizeZ, IReadOnlyList<VoxelSample> Voxels)
{
    /// <summary>
    /// With origin 0 and voxel size 0.1, index 2 gives (2 + 0.5) * 0.1 = 0.25.
    /// </summary>
    public Vector3 Center(int x, int y, int z) => Origin + (new Vector3(x, y, z) + new Vector3(0.5f)) * VoxelSize;
}

/// <summary>
/// Fills the inside of a model's closed shells with voxels: a voxel is solid when its centre lies inside
/// any shell (parity of crossings along a vertical line through the voxel column). Where shells
/// overlap, the shell of highest priority paints the voxel, then the one the centre lies deepest in.
/// The texture coordinate is sampled at the nearest point of that shell's surface.
/// </summary>
public static class SolidVoxelizer
{
    // Columns are sampled a hair off their centre line so they never run exactly along a triangle edge.
    private const float ColumnJitterX = 0.000137f;
    /// <summary>
    /// Both offsets are fractions of a voxel, not model units. They differ, so a column also stays
    /// off diagonals through cell centres.
    /// </summary>
    private const float ColumnJitterZ = 0.000291f;

    public static VoxelGrid Voxelize(SourceModel model)
    {
        var s = model.VoxelSize;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in model.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        // The origin lands on a multiple of the voxel size: with size 0.1, a minimum of 0.27 snaps
        // down to 0.2.
        var origin = new Vector3(Snap(min.X, s), Snap(min.Y, s), Snap(min.Z, s));
        // Sizes are measured from the snapped origin, so the part gained by snapping is covered
        // too. VoxelBodyBuilder.Build throws when a size exceeds 255.
        var sizeX = Cells(max.X - origin.X, s);
        var sizeY = Cells(max.Y - origin.Y, s);
        var sizeZ = Cells(max.Z - origin.Z, s);

        // Every shell that holds a cell's centre, in shell order.
        var holders = new SortedDictionary<(int Y, int Z, int X), List<int>>();
        var crossings = new List<float>();
        for (var shellIndex = 0; shellIndex < model.Shells.Count; shellIndex++)
        {
            var shell = model.Shells[shellIndex];
            var (shellMin, shellMax) = ShellBounds(model, shell);
            // Clamping matters at both ends: Snap's tolerance can leave a minimum just below the
            // origin, giving -1, and a shell exactly 4 cells wide gives index 4 where the last
            // cell is 3.
            int x0 = Math.Max(0, (int)MathF.Floor((shellMin.X - origin.X) / s)), x1 = Math.Min(sizeX - 1, (int)MathF.Floor((shellMax.X - origin.X) / s));
            int z0 = Math.Max(0, (int)MathF.Floor((shellMin.Z - origin.Z) / s)), z1 = Math.Min(sizeZ - 1, (int)MathF.Floor((shellMax.Z - origin.Z) / s));
            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    // Only the sampling line is shifted; the painting pass measures from the true
                    // cell centre.
                    var px = origin.X + (x + 0.5f + ColumnJitterX) * s;
                    var pz = origin.Z + (z + 0.5f + ColumnJitterZ) * s;
                    crossings.Clear();
                    for (var t = shell.FirstTriangle; t < shell.FirstTriangle + shell.TriangleCount; t++)
                    {
                        if (CrossingHeight(model, t, px, pz) is { } y)
                        {
                            crossings.Add(y);
                        }
                    }

                    // Triangles report crossings in storage order. Sorted by height, they
                    // alternate between entering and leaving the shell, which the pairing below
                    // relies on.
                    crossings.Sort();
                    // A last crossing without a partner fills nothing.
                    for (var i = 0; i + 1 < crossings.Count; i += 2)
                    {
                        // First cell whose centre is at or above the entry: for origin 0, size 1
                        // and entry 1.2, Ceiling(0.7) gives cell 1, centred at 1.5.
                        var yFirst = Math.Max(0, (int)MathF.Ceiling((crossings[i] - origin.Y) / s - 0.5f));
                        for (var y = yFirst; y < sizeY && origin.Y + (y + 0.5f) * s < crossings[i + 1]; y++)
                        {
                            // Drops a centre lying exactly on the entry; the loop condition does
                            // the same for the exit. A span from 1.5 to 3.5 therefore fills only
                            // cell 2.
                            if (origin.Y + (y + 0.5f) * s <= crossings[i])
                            {
                                continue;
                            }

                            if (!holders.TryGetValue((y, z, x), out var list))
                            {
                                holders[(y, z, x)] = list = new List<int>(2);
                            }

                            // Spans of one column do not overlap, so a shell enters a cell's list
                            // at most once.
                            list.Add(shellIndex);
                        }
                    }
                }
            }
        }

        var voxels = new List<VoxelSample>(holders.Count);
        // The key order makes voxels come out by y, then z, then x, whatever the order of shells
        // and triangles.
        foreach (var ((y, z, x), shells) in holders)
        {
            var center = origin + (new Vector3(x, y, z) + new Vector3(0.5f)) * s;
            var best = -1;
            var bestPriority = int.MinValue;
            var bestDepth = float.MinValue;
            var bestTriangle = -1;
            var bestPoint = Vector3.Zero;
            foreach (var shellIndex in shells)
            {
                var shell = model.Shells[shellIndex];
                var (triangle, point, distance) = Nearest(model, shell, center);
                // The centre is inside the shell, so its distance to the surface is its depth.
                // Priority 1 at depth 0.05 beats priority 0 at depth 0.3; on a full tie the
                // earlier shell stays.
                if (shell.Priority > bestPriority || (shell.Priority == bestPriority && distance > bestDepth))
                {
                    (best, bestPriority, bestDepth, bestTriangle, bestPoint) = (shellIndex, shell.Priority, distance, triangle, point);
                }
            }

            var (uv, vertex) = Sample(model, bestTriangle, bestPoint, center);
            voxels.Add(new VoxelSample(x, y, z, uv, vertex));
        }

        return new VoxelGrid(origin, s, sizeX, sizeY, sizeZ, voxels);
    }

    /// <summary>
    /// The tolerance keeps a value on a grid line in its own cell when division rounds low: 2.99999
    /// floors to 3, not 2.
    /// </summary>
    private static float Snap(float value, float step) => MathF.Floor(value / step + 1e-4f) * step;

    /// <summary>
    /// Here the tolerance works the other way, so 4.00003 cells stay 4 instead of growing to 5. A
    /// flat model still gets one layer.
    /// </summary>
    private static int Cells(float extent, float step) => Math.Max(1, (int)MathF.Ceiling(extent / step - 1e-4f));

    private static (Vector3 Min, Vector3 Max) ShellBounds(SourceModel model, SourceShell shell)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Shell ranges count triangles, while this loop walks corner indices, hence the factor of
        // 3.
        for (var i = shell.FirstTriangle * 3; i < (shell.FirstTriangle + shell.TriangleCount) * 3; i++)
        {
            var p = model.Vertices[model.Triangles[i]];
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>Height at which the vertical line through (x, z) crosses the triangle, if it does.</summary>
    private static float? CrossingHeight(SourceModel model, int triangle, float x, float z)
    {
        var a = model.Vertices[model.Triangles[triangle * 3]];
        var b = model.Vertices[model.Triangles[triangle * 3 + 1]];
        var c = model.Vertices[model.Triangles[triangle * 3 + 2]];
        // Twice the signed area of the triangle seen from above. Its sign cancels in the divisions
        // below, so winding does not matter.
        var area = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
        if (MathF.Abs(area) < 1e-12f)
        {
            return null; // a vertical wall: the line runs beside it
        }

        var wa = ((b.X - x) * (c.Z - z) - (c.X - x) * (b.Z - z)) / area;
        var wb = ((c.X - x) * (a.Z - z) - (a.X - x) * (c.Z - z)) / area;
        var wc = 1f - wa - wb;
        // Zero weights pass, so a line exactly on a shared edge would count both triangles and
        // upset the pairing; the column jitter guards against that.
        if (wa < 0f || wb < 0f || wc < 0f)
        {
            return null;
        }

        return wa * a.Y + wb * b.Y + wc * c.Y;
    }

    /// <summary>
    /// Scans the shell's triangles by squared distance and takes one root at the end. Equal
    /// distances keep the earlier triangle, and a shell without triangles yields index -1.
    /// </summary>
    private static (int Triangle, Vector3 Point, float Distance) Nearest(SourceModel model, SourceShell shell, Vector3 p)
    {
        var bestTriangle = -1;
        var bestPoint = Vector3.Zero;
        var best = float.MaxValue;
        for (var t = shell.FirstTriangle; t < shell.FirstTriangle + shell.TriangleCount; t++)
        {
            var q = ClosestPointOnTriangle(p, model.Vertices[model.Triangles[t * 3]], model.Vertices[model.Triangles[t * 3 + 1]], model.Vertices[model.Triangles[t * 3 + 2]]);
            var d = Vector3.DistanceSquared(p, q);
            if (d < best)
            {
                (best, bestTriangle, bestPoint) = (d, t, q);
            }
        }

        return (bestTriangle, bestPoint, MathF.Sqrt(best));
    }

    /// <summary>
    /// The coordinate is blended at the surface point, but the vertex is the corner of this one
    /// triangle closest to the voxel centre, not a search of the whole mesh. VoxelBodyBuilder uses
    /// that vertex to choose a skinned voxel's bone.
    /// </summary>
    private static (Vector2 Uv, int Vertex) Sample(SourceModel model, int triangle, Vector3 point, Vector3 center)
    {
        int ia = model.Triangles[triangle * 3], ib = model.Triangles[triangle * 3 + 1], ic = model.Triangles[triangle * 3 + 2];
        Vector3 a = model.Vertices[ia], b = model.Vertices[ib], c = model.Vertices[ic];
        var (u, v, w) = Barycentric(point, a, b, c);
        var uv = model.Uvs[ia] * u + model.Uvs[ib] * v + model.Uvs[ic] * w;

        var vertex = ia;
        var nearest = Vector3.DistanceSquared(center, a);
        foreach (var (index, position) in new[] { (ib, b), (ic, c) })
        {
            var d = Vector3.DistanceSquared(center, position);
            if (d < nearest)
            {
                (nearest, vertex) = (d, index);
            }
        }

        return (uv, vertex);
    }

    private static (float U, float V, float W) Barycentric(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 v0 = b - a, v1 = c - a, v2 = p - a;
        float d00 = Vector3.Dot(v0, v0), d01 = Vector3.Dot(v0, v1), d11 = Vector3.Dot(v1, v1);
        float d20 = Vector3.Dot(v2, v0), d21 = Vector3.Dot(v2, v1);
        var denominator = d00 * d11 - d01 * d01;
        // A triangle with almost no area has no usable solution, so the first corner takes the
        // full weight.
        if (MathF.Abs(denominator) < 1e-20f)
        {
            return (1f, 0f, 0f);
        }

        var v = (d11 * d20 - d01 * d21) / denominator;
        var w = (d00 * d21 - d01 * d20) / denominator;
        return (1f - v - w, v, w);
    }

    /// <summary>The point of triangle abc nearest to p (by its Voronoi regions).</summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // Corners are tested before edges, and the first region that matches returns. Here p lies
        // behind a along both edges.
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        // Zero or less means p projects onto or beyond edge ab, on the side away from c.
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            // d1 - d3 equals the squared length of ab. For length 2 and p projecting 0.5 along it,
            // 1 / (1 + 3) = 0.25 of the way.
            return a + ab * (d1 / (d1 - d3));
        }

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + ac * (d2 / (d2 - d6));
        }

        var va = d3 * d6 - d5 * d4;
        // d4 - d3 and d5 - d6 measure p along bc from b and back from c; both must be non-negative
        // for p to project between them.
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        }

        // What remains projects inside the triangle. Dividing by the sum turns the three values
        // into weights adding up to 1, and a's share is implied by starting from a.
        var denominator = 1f / (va + vb + vc);
        return a + ab * (vb * denominator) + ac * (vc * denominator);
    }
}
