/*
 * Drives a SphericalArrangementController found on the same component's object. Awake records the
 * controller's starting polar and elevation and starts two looping timers; each ManualFixedUpdate
 * then advances the timers and sets both angles as start plus offset. Offsets are measured from
 * the recorded start, so they don't accumulate from step to step.
 */
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// Swings the arrangement's polar angle and elevation out and back within their ranges, each over its
/// own looping period, shaped by a curve; the polar swing can start part-way through its cycle.
/// </summary>
public sealed class SphericalArrangementPingPongUpdater : SphericalArrangementBehaviours
{
    private SphericalArrangementController? _sphericalArrangementController;
    private float _movePolarRange = 10f;
    private AnimationCurve _polarPingPongAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private float _polarPingPongPeriod = 1f;
    private float _initialPolarOffset;
    private float _moveElevationRange = 10f;
    private AnimationCurve _elevationPingPongAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    private float _elevationPingPongPeriod = 1f;
    private float _initialPolar;
    private float _initialElevation;
    private Timer _polarTimer = null!;
    private Timer _elevationTimer = null!;

    /// <summary>0 → 0, 0.5 → 1, 1 → 0 in straight lines; 0 outside [0, 1].</summary>
    public static float Tent(float v) => v switch
    {
        < 0f or > 1f => 0f,
        <= 0.5f => 2f * v,
        _ => 2f - 2f * v,
    };

    public override void ManualFixedUpdate()
    {
        // The timers exist only once Awake has run, and they advance even when no controller was
        // found.
        _polarTimer.ManualFixedUpdate();
        _elevationTimer.ManualFixedUpdate();
        if (_sphericalArrangementController is null)
        {
            return;
        }

        var a = (_initialPolarOffset + _polarTimer.Rate) % 1f;
        // Folding the phase around 0.5 makes the way back mirror the way out, so the polar curve
        // is read only from 0 to 0.5. With offset 0.5 and Rate 0.75, a is 0.25; the default curve
        // gives 0.25, Tent 0.5, and a range of 10 adds 5.
        var f = a > 0.5f ? 1f - a : a;
        _sphericalArrangementController.SetPolar(_initialPolar + Tent(_polarPingPongAnimationCurve.Evaluate(f)) * _movePolarRange);
        // Elevation is not folded first: its curve is read at the timer's Rate itself, and Tent
        // alone turns the swing back.
        _sphericalArrangementController.SetElevation(_initialElevation + Tent(_elevationPingPongAnimationCurve.Evaluate(_elevationTimer.Rate)) * _moveElevationRange);
    }

    protected override void Awake()
    {
        _sphericalArrangementController = GetComponent<SphericalArrangementController>();
        _initialPolar = _sphericalArrangementController?.Polar ?? 0f;
        _initialElevation = _sphericalArrangementController?.Elevation ?? 0f;
        _polarTimer = Looping(_polarPingPongPeriod);
        _elevationTimer = Looping(_elevationPingPongPeriod);
    }

    private static Timer Looping(float period)
    {
        var timer = new Timer(period);
        timer.EnabledLoop(true);
        timer.Start();
        return timer;
    }
}
