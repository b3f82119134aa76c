using Velmora.Engine;

namespace Utilities;

/// <summary>
/// One hit stop: drops the global time scale and times the stop on the physics-step clock, which the
/// drop slows too, so a stop of a given real length lasts that length times the slowed scale in game time.
/// </summary>
public sealed class GlobalHitStopper
{
    private float _tmpTimeScale = 1f;
    private Timer? _hitStopTimer;

    public bool IsStopping => _hitStopTimer is not null;

    /// <summary>The scale given back when the stop ends.</summary>
    public float SavedTimeScale => _tmpTimeScale;

    /// <summary>Starts a stop unless one is running: stops on one stopper neither nest nor extend.</summary>
    public void StartDelay(float realDelayTime, float delayTimeScale, bool isReverseFixedTimeScaleWhenStartDelay)
    {
        if (_hitStopTimer is not null)
        {
            return;
        }

        _tmpTimeScale = isReverseFixedTimeScaleWhenStartDelay ? Time.TimeScale : 1f;
        Time.TimeScale = delayTimeScale;
        _hitStopTimer = new Timer(GameDuration(realDelayTime, delayTimeScale)) { OnCompleted = Stop };
        _hitStopTimer.Start();
    }

    /// <summary>Gives the saved time scale back and drops the timer.</summary>
    public void Stop()
    {
        Time.TimeScale = _tmpTimeScale;
        _hitStopTimer = null;
    }

    /// <summary>
    /// The stop's length in game time. The clock moves in whole steps, so a stop of exactly two steps
    /// would, through float rounding of the product and of the clock, wait for a third; a hundredth of
    /// a step taken off keeps it to the steps it covers.
    /// </summary>
    private static float GameDuration(float realDelayTime, float delayTimeScale)
    {
        var duration = realDelayTime * delayTimeScale;
        return MathF.Max(duration - 0.01f * Time.FixedDeltaTime, duration * 0.5f);
    }

    /// <summary>Advances the stop's timer, if a stop runs.</summary>
    public void ManualUpdate() => _hitStopTimer?.ManualUpdate();
}
