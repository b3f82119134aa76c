/*
 * Finds the bone that each source vertex rides on, as one index per vertex in vertex order.
 * VertexBones rebuilds the model as a skinned mesh in a temporary scene, lets the reducer write a
 * second renderer's mesh, and returns the first bone index of every weight there.
 */
using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Content.VoxelBodies;

/// <summary>Runs the skinned source mesh through <see cref="SkinnedMeshBoneWeightReducer"/> and reads back each vertex's one bone.</summary>
public static class SingleBoneRebinding
{
    public static int[] VertexBones(SourceModel model)
    {
        if (model.Kind != VoxelBodyKind.Skinned)
        {
            // VoxelBodyBuilder.Build uses bone -1 for bodies that are not skinned, so these zeros
            // are mere placeholders.
            return new int[model.Vertices.Count];
        }

        using var scene = new Scene();
        // Bones store a bind position without rotation, so each bind pose is a plain translation
        // by its negative.
        var source = new Mesh(model.Name)
        {
            Vertices = model.Vertices.ToArray(),
            Uv = model.Uvs.ToArray(),
            BoneWeights = model.BoneWeights.ToArray(),
            BindPoses = model.Bones.Select(b => Matrix4x4.CreateTranslation(-b.BindPosition)).ToArray(),
        };
        source.Triangles = model.Triangles.ToArray();

        var obj = new GameObject(model.Name);
        var sourceRenderer = obj.AddComponent<SkinnedMeshRenderer>();
        sourceRenderer.SharedMesh = source;
        var target = new GameObject(model.Name + " single-bone").AddComponent<SkinnedMeshRenderer>();
        var reducer = obj.AddComponent<SkinnedMeshBoneWeightReducer>();
        reducer.Prepare(sourceRenderer, target);
        reducer.GenerateSkinnedMesh();
        return target.SharedMesh!.BoneWeights.Select(w => w.BoneIndex0).ToArray();
    }
}
