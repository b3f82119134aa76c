using BenchmarkDotNet.Attributes;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Velmora.Bench.Rendering;

/// <summary>
/// Rebuilding the solid batch of a baked fighter's largest bone (its standing chunks, faces they share
/// left out) after one chunk's damage changed, and after one chunk left and came back: the CPU cost a
/// hit adds to a frame in the window.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FighterBatchBenchmarks
{
    private HeadlessHost _host = null!;
    private RenderBatchGroup _group = null!;
    private MeshRenderer _chunk = null!;
    private MaterialPropertyBlock _block = null!;
    private float _rate;

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        ServiceLocator.Clear();
        _host = new HeadlessHost(seed: 1);
        var fighter = DestructibleVoxelMesh.InstantiateMesh("Player")!;
        _group = fighter.GetComponentsInChildren<RenderBatchGroup>().MaxBy(g => g.MemberCount)!;
        _group.Refresh();
        _chunk = _group.GetComponentsInChildren<MeshRenderer>().First(r => r.BatchGroup == _group);
        _block = new MaterialPropertyBlock();
        Console.WriteLine($"// batch of {_group.MemberCount} chunks: {_group.Buffers.Sum(b => b.VertexCount)} vertices, {_group.Buffers.Sum(b => b.IndexCount) / 3} triangles");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        ServiceLocator.Clear();
    }

    [Benchmark]
    public bool RebuildAfterDamage()
    {
        _rate = _rate > 0.5f ? 0.1f : 0.9f;
        _block.SetFloat(RenderBatchGroup.HitPointRateProperty, _rate);
        _chunk.SetPropertyBlock(_block);
        return _group.Refresh();
    }

    [Benchmark]
    public bool RebuildAfterAChunkLeftAndCameBack()
    {
        _chunk.Enabled = false;
        _group.Refresh();
        _chunk.Enabled = true;
        _group.Add(_chunk);
        return _group.Refresh();
    }
}
