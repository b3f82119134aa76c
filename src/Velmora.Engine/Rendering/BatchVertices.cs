using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Writes one renderer's mesh into a merged batch: positions and normals through <c>pose</c>, the
/// renderer's "_HitPointRate" into the red vertex colour and its "_VoxelUV" (else the mesh's own UVs)
/// into the first UV channel, the second UV channel as it is. Shaders read them when "_Batched" is 1.
/// </summary>
internal static class BatchVertices
{
    public static void Append(
        MeshRenderer renderer,
        Matrix4x4 pose,
        Vector3[] vertices,
        Vector3[] normals,
        Vector2[] uv,
        Vector2[] uv2,
        Color[] colors,
        int[] triangles,
        ref int vertexOffset,
        ref int indexOffset)
    {
        var mesh = renderer.Mesh!;
        var block = renderer.PropertyBlock;
        var rate = block.TryGetFloat(RenderBatchGroup.HitPointRateProperty, out var r) ? Math.Clamp(r, 0f, 1f) : 1f;
        var hasVoxelUv = block.TryGetVector(RenderBatchGroup.VoxelUvProperty, out var voxelUv);
        var color = new Color(rate, 1f, 1f, 1f);
        var source = mesh.Vertices;
        var v = vertexOffset;
        for (var i = 0; i < source.Length; i++)
        {
            vertices[v + i] = Vector3.Transform(source[i], pose);
            normals[v + i] = i < mesh.Normals.Length ? MathX.NormalizeSafe(Vector3.TransformNormal(mesh.Normals[i], pose)) : Vector3.UnitY;
            uv[v + i] = hasVoxelUv ? new Vector2(voxelUv.X, voxelUv.Y) : i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
            uv2[v + i] = i < mesh.Uv2.Length ? mesh.Uv2[i] : Vector2.Zero;
            colors[v + i] = color;
        }

        foreach (var index in mesh.Triangles)
        {
            triangles[indexOffset++] = index + v;
        }

        vertexOffset += source.Length;
    }
}
