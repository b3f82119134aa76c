using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game;
using Utilities;
using Velmora.Engine;

namespace Velmora.Bench.Combat;

/// <summary>
/// One fighting frame (one physics step) of 2, 4 and 8 whole fighters attacking, swords swinging through
/// each other's chunks (hits deal no damage, so every step does the same work; sleep is off). Pile: all
/// pushed into one pile, where each fighter meets more others the more there are. Duels: pairs far
/// apart, each pushed together, so each fighter meets one other at every count. Fights should cost in
/// proportion to the fighters: 8 at most 4 times 2 (two fighters are the same duel in both).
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

    [Params("Pile", "Duels")]
    public string Layout { get; set; } = "Pile";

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
        var pileSize = Layout == "Duels" ? 2 : Fighters;
        for (var i = 0; i < Fighters; i++)
        {
            var character = FighterTemplates.Load(Kinds[i % Kinds.Length])!.Instantiate(Spawn(i, pileSize), Quaternion.Identity).GetComponentInChildren<Character>()!;
            character.Initialize();
            _fighters.Add(character);
        }

        _host.Scene.AddFixedStepSystem(new FighterPileDriver(_fighters, fighting: true, pileSize));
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

    // Each pile is a ring that keeps the spacing of neighbours the same at every count; piles stand
    // 12 m apart, further than a fighter reaches.
    private static Vector3 Spawn(int fighter, int pileSize)
    {
        var pile = fighter / pileSize;
        var angle = fighter % pileSize * 2f * MathF.PI / pileSize;
        var radius = MathF.Max(0.65f * pileSize / MathF.PI, 1.3f);
        return new Vector3(pile * 12f + MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }
}
