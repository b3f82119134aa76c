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
        ref int indexOffset)
    {
        var vertices = into.Vertices;
        var normals = into.Normals;
        var uv = into.Uv;
        var uv2 = into.Uv2;
        var colors = into.Colors;
        var triangles = into.Triangles;
        var mesh = renderer.Mesh!;
        var sourceNormals = mesh.Normals;
        var sourceUv = mesh.Uv;
        var sourceUv2 = mesh.Uv2;
        var block = renderer.PropertyBlock;
        var rate = block.TryGetFloat(RenderBatchGroup.HitPointRateProperty, out var r) ? Math.Clamp(r, 0f, 1f) : 1f;
        var hasVoxelUv = block.TryGetVector(RenderBatchGroup.VoxelUvProperty, out var voxelUv);
        var color = new Color(rate, 1f, 1f, 1f);
        var source = mesh.Vertices;
        var v = vertexOffset;
        for (var i = 0; i < source.Length; i++)
        {
            vertices[v + i] = Vector3.Transform(source[i], pose);
            normals[v + i] = i < sourceNormals.Length ? MathX.NormalizeSafe(Vector3.TransformNormal(sourceNormals[i], pose)) : Vector3.UnitY;
            uv[v + i] = hasVoxelUv ? new Vector2(voxelUv.X, voxelUv.Y) : i < sourceUv.Length ? sourceUv[i] : Vector2.Zero;
            uv2[v + i] = i < sourceUv2.Length ? sourceUv2[i] : Vector2.Zero;
            colors[v + i] = color;
        }

        foreach (var index in mesh.Triangles)
        {
            triangles[indexOffset++] = index + v;
        }

        vertexOffset += source.Length;
    }
}
