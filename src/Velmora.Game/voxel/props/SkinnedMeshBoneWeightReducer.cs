using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>
/// Preparation tool: copies a skinned mesh with every vertex bound to its single strongest bone, so
/// each voxel chunk cut from it can ride on exactly one bone.
/// </summary>
public sealed class SkinnedMeshBoneWeightReducer : Component
{
    private SkinnedMeshRenderer? _skinnedMeshRenderer;
    private SkinnedMeshRenderer? _replaceSkinnedMeshRendererTarget;

    public void Prepare(SkinnedMeshRenderer source, SkinnedMeshRenderer target)
    {
        _skinnedMeshRenderer = source;
        _replaceSkinnedMeshRendererTarget = target;
    }

    public void GenerateSkinnedMesh()
    {
        if (_skinnedMeshRenderer?.SharedMesh is not { } source || _replaceSkinnedMeshRendererTarget is null)
        {
            Log.Warning("[SkinnedMeshBoneWeightReducer.GenerateSkinnedMesh] no source or target renderer");
            return;
        }

        var mesh = new Mesh(source.Name)
        {
            Vertices = (System.Numerics.Vector3[])source.Vertices.Clone(),
            Normals = (System.Numerics.Vector3[])source.Normals.Clone(),
            Colors = (Color[])source.Colors.Clone(),
            Uv = (System.Numerics.Vector2[])source.Uv.Clone(),
            Uv2 = (System.Numerics.Vector2[])source.Uv2.Clone(),
            BindPoses = (System.Numerics.Matrix4x4[])source.BindPoses.Clone(),
        };
        mesh.Triangles = (int[])source.Triangles.Clone();

        var weights = source.BoneWeights;
        var reduced = new BoneWeight[weights.Length];
        for (var i = 0; i < weights.Length; i++)
        {
            reduced[i] = ToStrongestBone(weights[i]);
        }

        Log.Message("[SkinnedMeshBoneWeightReducer.GenerateSkinnedMesh] bone weight length: {0}", weights.Length);
        mesh.BoneWeights = reduced;
        _replaceSkinnedMeshRendererTarget.SharedMesh = mesh;
    }

    /// <summary>The influence of largest weight, all four slots on it, weights (1, 0, 0, 0); the lower slot wins a tie.</summary>
    public static BoneWeight ToStrongestBone(BoneWeight w)
    {
        var (bone, weight) = (w.BoneIndex0, w.Weight0);
        if (w.Weight1 > weight)
        {
            (bone, weight) = (w.BoneIndex1, w.Weight1);
        }

        if (w.Weight2 > weight)
        {
            (bone, weight) = (w.BoneIndex2, w.Weight2);
        }

        if (w.Weight3 > weight)
        {
            bone = w.BoneIndex3;
        }

        return new BoneWeight(bone, 1f, bone, 0f, bone, 0f, bone, 0f);
    }
}
