using Velmora.Engine;

namespace Utilities;

/// <summary>Sums the time steps it is handed and calls back once when the sum passes its duration.</summary>
public sealed class AccumulateTimer
{
    public delegate void Callback();

    private float _elapsedTime = float.NegativeInfinity;
    private bool _isElapsed;
    private readonly float _duration;
    private readonly Callback _callback;

    public AccumulateTimer(float duration, Callback cb)
    {
        _duration = duration;
        _callback = cb ?? throw new ArgumentNullException(nameof(cb));
    }

    public bool IsElapsed => _isElapsed;

    public void Begin()
    {
        _isElapsed = false;
        _elapsedTime = 0f;
    }

    /// <summary>Adds <paramref name="dt"/>; a negative step means one physics step.</summary>
    public void Update(float dt)
    {
        if (dt < 0f)
        {
            dt = Time.FixedDeltaTime;
        }

        // Before Begin the sum stays at negative infinity, so nothing fires.
        _elapsedTime += dt;
        if (_elapsedTime > _duration && !_isElapsed)
        {
            _isElapsed = true;
            _callback();
        }
    }
}
