using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Draws a mesh bent by bones: each vertex follows up to four bones by its <see cref="BoneWeight"/>,
/// relative to the mesh's bind poses.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();

    public Mesh? SharedMesh { get; set; }

    /// <summary>The bone transforms, in the order of the mesh's bind poses.</summary>
    public Transform[] Bones { get; set; } = Array.Empty<Transform>();

    public Transform? RootBone { get; set; }

    /// <summary>
    /// Writes the skinned mesh in world space into <paramref name="target"/> (positions and normals;
    /// UVs, colours and triangles copied). Vertices of bones that are missing stay where the mesh has them.
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        var mesh = SharedMesh;
        if (mesh is null)
        {
            target.Clear();
            return;
        }

        var bindPoses = mesh.BindPoses;
        if (_skin.Length != Bones.Length)
        {
            _skin = new Matrix4x4[Bones.Length];
        }

        for (var b = 0; b < Bones.Length; b++)
        {
            _skin[b] = b < bindPoses.Length && Bones[b] is { } bone
                ? bindPoses[b] * bone.LocalToWorldMatrix
                : Transform.LocalToWorldMatrix;
        }

        var source = mesh.Vertices;
        var sourceNormals = mesh.Normals;
        var weights = mesh.BoneWeights;
        var vertices = target.VertexCount == source.Length ? target.Vertices : new Vector3[source.Length];
        var normals = target.Normals.Length == source.Length ? target.Normals : new Vector3[source.Length];
        var fallback = Transform.LocalToWorldMatrix;
        for (var i = 0; i < source.Length; i++)
        {
            var m = i < weights.Length ? Blend(weights[i]) : fallback;
            vertices[i] = Vector3.Transform(source[i], m);
            normals[i] = i < sourceNormals.Length ? MathX.NormalizeSafe(Vector3.TransformNormal(sourceNormals[i], m)) : Vector3.UnitY;
        }

        if (!ReferenceEquals(target.Vertices, vertices))
        {
            target.Clear();
            target.Vertices = vertices;
        }

        target.Normals = normals;
        target.Uv = mesh.Uv;
        target.Uv2 = mesh.Uv2;
        target.Colors = mesh.Colors;
        if (!ReferenceEquals(target.Triangles, mesh.Triangles))
        {
            target.Triangles = mesh.Triangles;
        }

        target.RecalculateBounds();
        target.MarkChanged();
    }

    private Matrix4x4 Blend(BoneWeight w)
    {
        var m = Bone(w.BoneIndex0) * w.Weight0;
        if (w.Weight1 > 0f)
        {
            m += Bone(w.BoneIndex1) * w.Weight1;
        }

        if (w.Weight2 > 0f)
        {
            m += Bone(w.BoneIndex2) * w.Weight2;
        }

        if (w.Weight3 > 0f)
        {
            m += Bone(w.BoneIndex3) * w.Weight3;
        }

        return m;
    }

    private Matrix4x4 Bone(int index) => (uint)index < (uint)_skin.Length ? _skin[index] : Transform.LocalToWorldMatrix;
}
