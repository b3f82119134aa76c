using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Writes one renderer's mesh into a merged batch (whose buffer has room for it): positions and normals through <c>pose</c>, the
/// renderer's "_HitPointRate" into the red vertex colour and its "_VoxelUV" (else the mesh's own UVs)
/// into the first UV channel, the second UV channel as it is. Shaders read them when "_Batched" is 1.
/// </summary>
internal static class BatchVertices
{
    public static void Append(
        MeshRenderer renderer,
        Matrix4x4 pose,
        MeshBuffer into,
        ref int vertexOffset,
        ref int indexOffset) =>
        Append(renderer, renderer.Mesh!, pose, into, ref vertexOffset, ref indexOffset);

    /// <summary>Like the above, with <paramref name="mesh"/> drawn in place of the renderer's own (its <see cref="Mesh.Alone"/>).</summary>
    public static void Append(
        MeshRenderer renderer,
        Mesh mesh,
        Matrix4x4 pose,
        MeshBuffer into,
        ref int vertexOffset,
        ref int indexOffset)
    {
        var values = new MemberValues(renderer);
        var v = vertexOffset;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            Write(mesh, i, pose, values, into, v + i);
        }

        var triangles = into.Triangles;
        foreach (var index in mesh.Triangles)
        {
            triangles[indexOffset++] = index + v;
        }

        vertexOffset += mesh.VertexCount;
    }

    /// <summary>
    /// Like <see cref="Append"/>, but only the triangles not <paramref name="hidden"/> and just the vertices they use;
    /// <paramref name="remap"/> is scratch room for one index per vertex of the mesh.
    /// </summary>
    public static void AppendVisible(
        MeshRenderer renderer,
        Matrix4x4 pose,
        ReadOnlySpan<bool> hidden,
        Span<int> remap,
        MeshBuffer into,
        ref int vertexOffset,
        ref int indexOffset)
    {
        var mesh = renderer.Mesh!;
        var values = new MemberValues(renderer);
        remap = remap[..mesh.VertexCount];
        remap.Fill(-1);
        var source = mesh.Triangles;
        var triangles = into.Triangles;
        for (var t = 0; t < hidden.Length; t++)
        {
            if (hidden[t])
            {
                continue;
            }

            for (var k = 3 * t; k < (3 * t) + 3; k++)
            {
                var index = source[k];
                if (remap[index] < 0)
                {
                    remap[index] = vertexOffset;
                    Write(mesh, index, pose, values, into, vertexOffset++);
                }

                triangles[indexOffset++] = remap[index];
            }
        }
    }

    /// <summary>Vertices and indices that <see cref="AppendVisible"/> writes for <paramref name="mesh"/>.</summary>
    public static (int Vertices, int Indices) CountVisible(Mesh mesh, ReadOnlySpan<bool> hidden, Span<int> seen)
    {
        seen = seen[..mesh.VertexCount];
        seen.Clear();
        var source = mesh.Triangles;
        var vertices = 0;
        var indices = 0;
        for (var t = 0; t < hidden.Length; t++)
        {
            if (hidden[t])
            {
                continue;
            }

            for (var k = 3 * t; k < (3 * t) + 3; k++)
            {
                if (seen[source[k]] == 0)
                {
                    seen[source[k]] = 1;
                    vertices++;
                }
            }

            indices += 3;
        }

        return (vertices, indices);
    }

    private static void Write(Mesh mesh, int i, Matrix4x4 pose, in MemberValues values, MeshBuffer into, int target)
    {
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var uv2 = mesh.Uv2;
        into.Vertices[target] = Vector3.Transform(mesh.Vertices[i], pose);
        into.Normals[target] = i < normals.Length ? MathX.NormalizeSafe(Vector3.TransformNormal(normals[i], pose)) : Vector3.UnitY;
        into.Uv[target] = values.HasVoxelUv ? values.VoxelUv : i < uv.Length ? uv[i] : Vector2.Zero;
        into.Uv2[target] = i < uv2.Length ? uv2[i] : Vector2.Zero;
        into.Colors[target] = values.Color;
    }

    /// <summary>What one renderer bakes into every vertex it writes.</summary>
    private readonly struct MemberValues
    {
        public readonly Color Color;
        public readonly Vector2 VoxelUv;
        public readonly bool HasVoxelUv;

        public MemberValues(MeshRenderer renderer)
        {
            var block = renderer.PropertyBlock;
            var rate = block.TryGetFloat(RenderBatchGroup.HitPointRateProperty, out var r) ? Math.Clamp(r, 0f, 1f) : 1f;
            HasVoxelUv = block.TryGetVector(RenderBatchGroup.VoxelUvProperty, out var voxelUv);
            VoxelUv = new Vector2(voxelUv.X, voxelUv.Y);
            Color = new Color(rate, 1f, 1f, 1f);
        }
    }
}
