using Velmora.Engine;

namespace Utilities;

/// <summary>
/// A 0-to-1 gain that rises when told to, is held for a while, then falls back; ticked once per
/// physics step by the engine.
/// </summary>
public sealed class GainKeeper : Component
{
    // Settings a template writes (by field name) before the component wakes.
    internal float _chaserDeltaMultiplier;
    internal float _keepDuration = 0.5f;
    internal float _minValue;
    internal float _maxValue = 1f;

    private readonly TargetValueChaserV1 _valueChaser = new(0f, 0.005f, 0f);
    private Timer? _keepTimer;

    public float CurrentValue => _minValue + (_maxValue - _minValue) * Math.Clamp(_valueChaser.GetCurrentValue(), 0f, 1f);

    public float CurrentRate => _valueChaser.GetCurrentValue();

    public bool IsGaining => _valueChaser.GetCurrentValue() > 0.5f;

    public void BeginGain()
    {
        _valueChaser.SetTargetValue(1f);
        KeepTimer.Start();
    }

    public void Reset() => _valueChaser.Sync(0f);

    protected override void Awake()
    {
        _valueChaser.Sync(0f);
        _keepTimer = new Timer(_keepDuration);
        _keepTimer.OnCompleted += () => _valueChaser.SetTargetValue(0f);
    }

    protected override void FixedUpdate()
    {
        _valueChaser.SetDeltaMultiplier(_chaserDeltaMultiplier);
        _valueChaser.Update();
        KeepTimer.ManualFixedUpdate();
    }

    private Timer KeepTimer => _keepTimer ?? throw new InvalidOperationException("[GainKeeper] used before it woke");
}
