/*
 * Verifies that a skinned mesh can be reduced to one bone per vertex. The theory feeds single
 * weights to ToStrongestBone, while the second test runs the whole component: Prepare names the
 * source and target renderers, then GenerateSkinnedMesh gives the target a new mesh and leaves the
 * source as it was.
 */
using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Game.Tests.Voxel;

public sealed class SkinnedMeshBoneWeightReducerTests
{
    /// <summary>
    /// With weights 0.1, 0.2, 0.6, 0.1 the third slot wins, giving bone 12. In the ties 0.4/0.4 and
    /// four times 0.25 the first slot wins, giving bone 10.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f, 0.2f, 0f, 10)]
    [InlineData(0.1f, 0.2f, 0.6f, 0.1f, 12)]
    [InlineData(0f, 0f, 0f, 1f, 13)]
    [InlineData(0.25f, 0.25f, 0.25f, 0.25f, 10)]
    public void Each_vertex_follows_its_strongest_influence_alone_the_lower_slot_winning_ties(float w0, float w1, float w2, float w3, int bone)
    {
        var reduced = SkinnedMeshBoneWeightReducer.ToStrongestBone(new BoneWeight(10, w0, 11, w1, 12, w2, 13, w3));
        // The winning bone fills the four index slots, but only the first carries weight.
        Assert.Equal(new BoneWeight(bone, 1f, bone, 0f, bone, 0f, bone, 0f), reduced);
    }

    [Fact]
    public void The_target_renderer_gets_a_copy_with_single_bone_weights_and_the_source_is_untouched()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        void Hear(LogEntry entry) => lines.Add(entry.Message);
        // Log.Received is static, so the handler is removed again below to keep it from outliving
        // the test.
        Log.Received += Hear;
        var source = new Mesh("Arm")
        {
            Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY],
            Uv = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            BoneWeights = [new BoneWeight(0, 0.6f, 1, 0.4f), new BoneWeight(0, 0.3f, 1, 0.7f), new BoneWeight(1, 1f)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1f, 0f, 0f)],
        };
        source.Triangles = [0, 1, 2];
        var obj = new GameObject("Body");
        var from = obj.AddComponent<SkinnedMeshRenderer>();
        from.SharedMesh = source;
        var to = new GameObject("Target").AddComponent<SkinnedMeshRenderer>();
        var reducer = obj.AddComponent<SkinnedMeshBoneWeightReducer>();
        reducer.Prepare(from, to);

        reducer.GenerateSkinnedMesh();

        var result = to.SharedMesh!;
        Assert.NotSame(source, result);
        // The strongest weights are 0.6 on bone 0, 0.7 on bone 1 and 1 on bone 1, hence 0, 1, 1.
        Assert.Equal([0, 1, 1], result.BoneWeights.Select(w => w.BoneIndex0));
        Assert.All(result.BoneWeights, w => Assert.Equal((1f, 0f, 0f, 0f), (w.Weight0, w.Weight1, w.Weight2, w.Weight3)));
        Assert.Equal(source.Vertices, result.Vertices);
        Assert.Equal(source.Uv, result.Uv);
        Assert.Equal(source.Triangles, result.Triangles);
        Assert.Equal(source.BindPoses, result.BindPoses);
        Assert.Equal(0.6f, source.BoneWeights[0].Weight0);
        Log.Received -= Hear;
        Assert.Contains("[SkinnedMeshBoneWeightReducer.GenerateSkinnedMesh] bone weight length: 3", lines);
    }
}
