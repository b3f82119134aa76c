using System.Numerics;
using BenchmarkDotNet.Attributes;
using Utilities;
using Velmora.Engine;

namespace Velmora.Bench.Foundation;

/// <summary>The per-step ticks every fighter and voxel part runs: they must not allocate.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 5)]
public class FoundationTickBenchmarks
{
    private enum Phase
    {
        None,
        Loading,
        Playing,
    }

    private HeadlessHost _host = null!;
    private Utilities.Timer _timer = null!;
    private TargetValueChaserV3 _chaser = null!;
    private StateMachine<Phase> _machine = null!;
    private float _lastRate;
    private int _enters;
    private bool _toggle;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 1);
        _host.RunFrame();

        // A long timer, so every tick takes the progress branch with both callbacks.
        _timer = new Utilities.Timer(1e9f);
        _timer.OnUpdate += rate => _lastRate = rate;
        _timer.Start();

        _chaser = new TargetValueChaserV3(new Vector3(1f, 2f, 3f), 1e-6f, Vector3.Zero);

        _machine = new StateMachine<Phase>(Phase.None);
        _machine.GetState(Phase.Loading)!.OnEnter += () => _enters++;
        _machine.GetState(Phase.Playing)!.OnEnter += () => _enters++;
        _machine.GetState(Phase.Playing)!.OnFixedUpdate += () => _enters--;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float TimerTick()
    {
        _timer.ManualFixedUpdate();
        return _lastRate;
    }

    [Benchmark]
    public Vector3 ChaserUpdate()
    {
        _chaser.Update();
        return _chaser.GetCurrentValue();
    }

    /// <summary>A physics step of the owner: request a change, apply it, run the new state's step hook.</summary>
    [Benchmark]
    public int StateMachineStep()
    {
        _toggle = !_toggle;
        _machine.ChangeState(_toggle ? Phase.Loading : Phase.Playing, false);
        _machine.Step();
        _machine.FixedUpdate();
        return _enters;
    }
}
