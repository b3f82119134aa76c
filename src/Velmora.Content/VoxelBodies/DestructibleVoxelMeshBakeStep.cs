using System.Diagnostics;
using MeshVoxelization;

namespace Velmora.Content.VoxelBodies;

/// <summary>Bakes every fighter and prop into <c>DestructibleVoxelMeshes/NAME.vxb</c>.</summary>
public sealed class DestructibleVoxelMeshBakeStep : Baking.IBakeStep
{
    public const string Folder = "DestructibleVoxelMeshes";

    public string Name => "DestructibleVoxelMeshes";

    public static IEnumerable<Func<SourceModel>> Models =>
        HumanoidVariant.All.Select(v => (Func<SourceModel>)(() => HumanoidModel.Build(v))).Concat(PropModels.All);

    public void Bake(string contentRoot, TextWriter progress)
    {
        var folder = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(folder);
        foreach (var make in Models)
        {
            var watch = Stopwatch.StartNew();
            var body = BakeBody(make());
            var bytes = VoxelBodyFile.ToBytes(body);
            File.WriteAllBytes(Path.Combine(folder, body.Name + VoxelBodyFile.Extension), bytes);
            progress.WriteLine(
                $"[{Name}] {body.Name}: {body.VoxelCount} voxels, {body.Chunks.Count} chunks, " +
                $"{body.Bones.Count} bones, {bytes.Length / 1024.0:0.0} KiB in {watch.Elapsed.TotalMilliseconds:0} ms");
        }
    }

    public static VoxelBodyData BakeBody(SourceModel model)
    {
        var grid = SolidVoxelizer.Voxelize(model);
        var vertexBones = model.BoneWeights.Select(StrongestBone).ToArray();
        return VoxelBodyBuilder.Build(model, grid, vertexBones);
    }

    private static int StrongestBone(SourceBoneWeight w)
    {
        var (bone, weight) = (w.Bone0, w.Weight0);
        if (w.Weight1 > weight) (bone, weight) = (w.Bone1, w.Weight1);
        if (w.Weight2 > weight) (bone, weight) = (w.Bone2, w.Weight2);
        if (w.Weight3 > weight) (bone, weight) = (w.Bone3, w.Weight3);
        return bone;
    }
}
