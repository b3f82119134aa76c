/*
 * Times the bake of one named body. Setup picks the factory and the timed method calls it anew, so
 * each figure includes building the source model.
 */
using BenchmarkDotNet.Attributes;
using MeshVoxelization;
using Velmora.Content.VoxelBodies;
using Velmora.Engine;

namespace Velmora.Bench.Voxel;

/// <summary>Baking one body from its procedural model: voxelization, single-bone rebinding, chunks, lists and faces.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
[MedianColumn]
public class VoxelBakeBenchmark
{
    [Params("Player", "EnemyBrute", "Crate", "LowWall")]
    public string Body { get; set; } = "Player";

    private Func<SourceModel> _make = () => throw new InvalidOperationException();

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        // A name is known only once its model is built; Single throws unless exactly one matches.
        _make = DestructibleVoxelMeshBakeStep.Models.Single(m => m().Name == Body);
    }

    [Benchmark]
    public VoxelBodyData Bake() => DestructibleVoxelMeshBakeStep.BakeBody(_make());
}
