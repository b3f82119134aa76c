using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Velmora.Bench.Voxel;

/// <summary>
/// The physics steps of one baked fighter (466 chunks on 19 bones) on a floor: standing idle, and in
/// the half second after 40 % of its chunks are shot off at once (neighbours collapsing on their
/// delays, limbs breaking off, debris bursting, hundreds of loose chunks falling and piling up).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10, invocationCount: 1)]
[MedianColumn]
public class VoxelBodyStepBenchmark
{
    private const int Steps = 25;

    private HeadlessHost? _host;
    private DestructibleVoxelSkinnedMesh? _fighter;

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [IterationSetup(Target = nameof(Idle))]
    public void SetupIdle()
    {
        Build();
        _host!.RunFrames(5);
    }

    [IterationSetup(Target = nameof(HeavyDestruction))]
    public void SetupHeavy()
    {
        Build();
        var random = new Random(7);
        var standing = _fighter!.AliveVoxelParts.ToList();
        foreach (var parts in standing.OrderBy(_ => random.Next()).Take(standing.Count * 2 / 5))
        {
            var push = new Vector3(random.NextSingle() - 0.5f, random.NextSingle(), -1f) * 3f;
            parts.ApplyDamage(new DamageData { Damage = 100f, Force = push, ForceMode = ForceMode.VelocityChange, HitPosition = parts.WorldCenterPosition });
        }
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        ServiceLocator.Clear();
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public void Idle() => _host!.RunFrames(Steps);

    [Benchmark(OperationsPerInvoke = Steps)]
    public void HeavyDestruction() => _host!.RunFrames(Steps);

    private void Build()
    {
        Log.Quiet = true;
        ServiceLocator.Clear();
        _host = new HeadlessHost(seed: 1) { FrameTime = 0.02f };
        PhysicsWorld.For(_host.Scene).MultiThreaded = MultiThreaded;
        ServiceLocator.Register(new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>());
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(30f, 1f, 30f);
        _fighter = (DestructibleVoxelSkinnedMesh)DestructibleVoxelMesh.InstantiateMesh("Player")!;
        _fighter.GameObject.AddComponent<MeshVoxelization.Enemy>();
    }
}
