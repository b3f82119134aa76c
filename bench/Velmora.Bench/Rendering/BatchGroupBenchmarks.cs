using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench.Rendering;

/// <summary>
/// CPU side of drawing standing chunks: the per-frame check of a bone's batch (nothing changed), and
/// the rebuild after one chunk's damage changed. 100 box chunks a bone, as in the render sandbox; with
/// <see cref="HidesSharedFaces"/> the rebuild also leaves out the faces where two chunks touch.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 5)]
public class BatchGroupBenchmarks
{
    private HeadlessHost _host = null!;
    private RenderBatchGroup _group = null!;
    private MeshRenderer _chunk = null!;
    private MaterialPropertyBlock _block = null!;
    private float _rate;

    [Params(false, true)]
    public bool HidesSharedFaces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var material = new Material(Shader.Voxel);
        var mesh = PrimitiveMeshes.Box(new Vector3(0.3f));
        var bone = new GameObject("Bone");
        for (var i = 0; i < 100; i++)
        {
            var go = new GameObject($"Chunk{i}", bone.Transform);
            go.Transform.LocalPosition = new Vector3(i % 5, i / 25, i / 5 % 5) * 0.32f;
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            _chunk = renderer;
        }

        _group = bone.AddComponent<RenderBatchGroup>();
        _group.HidesSharedFaces = HidesSharedFaces;
        _group.AddChildren();
        _group.Refresh();
        _block = new MaterialPropertyBlock();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public bool SteadyRefresh() => _group.Refresh();

    [Benchmark]
    public bool RebuildAfterDamage()
    {
        _rate = _rate > 0.5f ? 0.1f : 0.9f;
        _block.SetFloat(RenderBatchGroup.HitPointRateProperty, _rate);
        _chunk.SetPropertyBlock(_block);
        return _group.Refresh();
    }
}
