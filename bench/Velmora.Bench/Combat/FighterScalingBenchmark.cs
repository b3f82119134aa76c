using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game;
using Utilities;
using Velmora.Engine;

namespace Velmora.Bench.Combat;

/// <summary>
/// One fighting frame (one physics step) of 2, 4 and 8 whole fighters pushed into one pile, attacking,
/// swords swinging through each other's chunks (hits deal no damage, so every step does the same work;
/// sleep is off). Fights should cost in proportion to the fighters: 8 at most 4 times 2.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- --filter '*FighterScaling*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
[AsTheAppRuns]
[MedianColumn]
public class FighterScalingBenchmark
{
    private static readonly string[] Kinds = { "Player", "EnemyGrunt", "EnemySlim", "EnemyBrute" };

    private HeadlessHost? _host;
    private readonly List<Character> _fighters = new();

    [Params(2, 4, 8)]
    public int Fighters { get; set; } = 2;

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        ServiceLocator.Clear();
        _host = new HeadlessHost(seed: 1) { FrameTime = 0.02f };
        PhysicsWorld.For(_host.Scene).World.AllowDeactivation = false;
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        ServiceLocator.Register(new GameObject("PhysicsRoot").AddComponent<PhysicsRoot>(), allowOverride: true);
        // A ring that keeps the spacing of neighbours the same at every count.
        var radius = 0.65f * Fighters / MathF.PI;
        for (var i = 0; i < Fighters; i++)
        {
            var angle = i * 2f * MathF.PI / Fighters;
            var position = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * MathF.Max(radius, 1.3f);
            var character = FighterTemplates.Load(Kinds[i % Kinds.Length])!.Instantiate(position, Quaternion.Identity).GetComponentInChildren<Character>()!;
            character.Initialize();
            _fighters.Add(character);
        }

        _host.Scene.AddFixedStepSystem(new FighterPileDriver(_fighters, fighting: true));
        for (var i = 0; i < 100; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        ServiceLocator.Clear();
    }

    [Benchmark]
    public void Step() => _host!.RunFrame();
}
