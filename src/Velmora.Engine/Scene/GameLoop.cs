namespace Velmora.Engine;

/// <summary>
/// One frame, in order: input → physics steps (per-step hooks, systems such as physics, clock) →
/// per-frame hooks → work posted from other threads → sequences → late-frame hooks → draw → end-of-frame destruction. Hosts call
/// <see cref="RunFrame"/> with the real time the frame took.
/// </summary>
public sealed class GameLoop
{
    private const double StepEpsilon = 1e-9;
    private double _nextFixedStart;

    public GameLoop(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Runs first in a frame: the host's input reading.</summary>
    public event Action? ReadInput;

    /// <summary>Runs after the late-frame hooks: the host's drawing.</summary>
    public event Action? Draw;

    /// <summary>Allocation, collections and wall time of the frames run so far.</summary>
    public LoopMeter Meter { get; } = new();

    /// <summary>Physics steps run by the latest frame.</summary>
    public int StepsLastFrame { get; private set; }

    public void RunFrame(float realDeltaSeconds)
    {
        if (realDeltaSeconds < 0f || float.IsNaN(realDeltaSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(realDeltaSeconds), realDeltaSeconds, "A frame cannot take negative time.");
        }

        Meter.BeginFrame();
        var scene = Scene;
        scene.MakeCurrent();
        var clock = scene.Clock;
        clock.FrameCount++;
        clock.RealTime += realDeltaSeconds;
        clock.UnscaledDeltaTime = realDeltaSeconds;
        var delta = Math.Min(realDeltaSeconds * clock.TimeScale, clock.MaximumDeltaTime);
        var frameStart = clock.GameTime;

        ReadInput?.Invoke();
        scene.RunPendingStarts();

        clock.Accumulator += delta;
        StepsLastFrame = 0;
        var step = clock.FixedDeltaTime;
        while (clock.Accumulator >= step - StepEpsilon)
        {
            clock.Accumulator -= step;
            clock.FixedTime = _nextFixedStart;
            clock.GameTime = _nextFixedStart;
            clock.InFixedStep = true;
            try
            {
                scene.RunPendingStarts();
                scene.RunFixedUpdates();
                scene.StepSystems(step);
            }
            finally
            {
                clock.InFixedStep = false;
            }

            // Rounded so that step starts stay the decimal values they should be (0.6, not 0.59999...).
            _nextFixedStart = Math.Round(_nextFixedStart + step, 9);
            clock.FixedStepCount++;
            StepsLastFrame++;
        }

        clock.GameTime = frameStart + delta;
        clock.DeltaTime = delta;

        scene.RunPendingStarts();
        scene.RunUpdates();
        scene.Service<MainThreadQueue>().RunPending();
        scene.Sequences.ResumeAll();
        scene.RunLateUpdates();
        if (Draw is { } draw)
        {
            Meter.BeginDraw();
            draw();
            Meter.EndDraw();
        }

        scene.RunEndOfFrameDestroys();
        Meter.EndFrame();
    }
}
