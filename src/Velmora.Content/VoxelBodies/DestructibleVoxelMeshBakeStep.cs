/*
 * Bakes the fighters and props to voxel body files. Bake takes each model factory in turn, has
 * BakeBody turn the result into finished voxel data, then serialises and writes it before starting
 * the next.
 */
using System.Diagnostics;
using MeshVoxelization;
using Velmora.Content.Baking;

namespace Velmora.Content.VoxelBodies;

/// <summary>Bakes every fighter and prop into <c>DestructibleVoxelMeshes/NAME.vxb</c>.</summary>
public sealed class DestructibleVoxelMeshBakeStep : Baking.IBakeStep
{
    public const string Folder = "DestructibleVoxelMeshes";

    public string Name => "DestructibleVoxelMeshes";

    /// <summary>
    /// Yields factories rather than models, so a model is built only when Bake reaches it and its
    /// build time counts in the reported milliseconds. Fighters come first, then props.
    /// </summary>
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
            // The body's name is the file name, so two models with the same name would end up in
            // one file.
            AtomicFile.WriteAllBytes(Path.Combine(folder, body.Name + VoxelBodyFile.Extension), bytes);
            progress.WriteLine(
                $"[{Name}] {body.Name}: {body.VoxelCount} voxels, {body.Chunks.Count} chunks, " +
                $"{body.Bones.Count} bones, {bytes.Length / 1024.0:0.0} KiB in {watch.Elapsed.TotalMilliseconds:0} ms");
        }
    }

    /// <summary>Voxelizes, rebinds every vertex to one bone, chunks, and builds the chunk faces.</summary>
    public static VoxelBodyData BakeBody(SourceModel model)
    {
        var grid = SolidVoxelizer.Voxelize(model);
        var body = VoxelBodyBuilder.Build(model, grid, SingleBoneRebinding.VertexBones(model));
        // Called for the face flags it writes into the body; the returned meshes are not used. It
        // has to run before the body is serialised.
        ChunkFaceBuilder.Build(body, model.InnerFillMode);
        return body;
    }
}
