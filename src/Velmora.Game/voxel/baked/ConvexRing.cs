namespace MeshVoxelization;

/// <summary>
/// Triangulates a convex ring of lattice points that may hold straight-through points (on the line of
/// their two neighbours, as extra points on a rectangle's edges do) into count − 2 triangles, none of
/// them flat, each point a corner of at least one: a flat triangle would leave a point off the drawn edges.
/// </summary>
public static class ConvexRing
{
    /// <summary>Appends the triangles as <paramref name="first"/> plus ring positions, wound like the ring.</summary>
    public static void Triangulate(IReadOnlyList<(int X, int Y, int Z)> ring, int first, List<int> triangles)
    {
        // Positions of the ring not clipped yet; rings are a rectangle's corners plus a few edge points.
        Span<int> left = ring.Count <= 64 ? stackalloc int[ring.Count] : new int[ring.Count];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = i;
        }

        while (left.Length > 3)
        {
            // Clipping a corner next to a straight point turns that point into a corner; clipping any
            // other corner could leave a run of points on one line with nothing to span them.
            var pick = -1;
            for (var k = 0; k < left.Length && pick < 0; k++)
            {
                if (!IsStraight(ring, left, k) && (IsStraight(ring, left, k - 1) || IsStraight(ring, left, k + 1)))
                {
                    pick = k;
                }
            }

            for (var k = 0; k < left.Length && pick < 0; k++)
            {
                if (!IsStraight(ring, left, k))
                {
                    pick = k;
                }
            }

            Add(left, pick, first, triangles);
            left[(pick + 1)..].CopyTo(left[pick..]);
            left = left[..^1];
        }

        Add(left, 1, first, triangles);
    }

    private static void Add(ReadOnlySpan<int> left, int k, int first, List<int> triangles)
    {
        triangles.Add(first + left[(k + left.Length - 1) % left.Length]);
        triangles.Add(first + left[k]);
        triangles.Add(first + left[(k + 1) % left.Length]);
    }

    private static bool IsStraight(IReadOnlyList<(int X, int Y, int Z)> ring, ReadOnlySpan<int> left, int k)
    {
        var n = left.Length;
        var p = ring[left[((k % n) + (2 * n) - 1) % n]];
        var q = ring[left[((k % n) + n) % n]];
        var r = ring[left[((k % n) + n + 1) % n]];
        var (ax, ay, az) = (q.X - p.X, q.Y - p.Y, q.Z - p.Z);
        var (bx, by, bz) = (r.X - q.X, r.Y - q.Y, r.Z - q.Z);
        return (ay * bz) - (az * by) == 0 && (az * bx) - (ax * bz) == 0 && (ax * by) - (ay * bx) == 0;
    }
}
