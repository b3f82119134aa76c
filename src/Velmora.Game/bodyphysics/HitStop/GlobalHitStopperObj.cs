namespace Utilities;

/// <summary>
/// The level's hit stop: a new hit cuts a running stop short and starts a fresh one of full length;
/// the time scale returns to 1 when a stop ends or is cut short.
/// </summary>
public sealed class GlobalHitStopperObj : Velmora.Engine.Component
{
    public bool _enabledHitStop = true;
    public float _hitStopRealDelayTime = 0.2f;
    public float _hitStopDelayTimeScale = 0.2f;

    private GlobalHitStopper? _globalHitStopper;

    public bool IsStopping => _globalHitStopper?.IsStopping ?? false;

    public void StartDelay()
    {
        if (!_enabledHitStop)
        {
            return;
        }

        Stop();
        _globalHitStopper = new GlobalHitStopper();
        _globalHitStopper.StartDelay(_hitStopRealDelayTime, _hitStopDelayTimeScale, false);
    }

    /// <summary>Ends the current stop at once; nothing without one.</summary>
    public void Stop()
    {
        _globalHitStopper?.Stop();
        _globalHitStopper = null;
    }

    protected override void Update() => _globalHitStopper?.ManualUpdate();
}
