namespace Tavrik;

/// <summary>
/// Scalar PID step: the integral term uses the sum before this update (trapezoid rule), and the first
/// update after creation or <see cref="Reset"/> has no derivative term.
/// </summary>
public class PidController1
{
    protected PidState<float> state;
    protected PidSettings settings;
    protected bool started;

    public PidController1(PidSettings settings) => this.settings = settings;

    public PidState<float> State => state;
    public float ErrorSum => state.eSum;
    public float PrevError => state.prevE;

    /// <summary>Control output for measured value <paramref name="x"/> and reference <paramref name="r"/>.</summary>
    public float Update(float x, float r, float deltaTime)
    {
        var e = r - x;
        var output = settings.kp * e + settings.ki * state.eSum;
        state.eSum += (e + state.prevE) / 2f * deltaTime;
        if (deltaTime > 0f && started)
        {
            output += settings.kd * (e - state.prevE) / deltaTime;
        }

        started = true;
        state.prevE = e;
        return output;
    }

    public void Reset()
    {
        state = default;
        started = false;
    }

    /// <summary>Takes a stored error and sum; the fresh/running flag is kept.</summary>
    public void Restore(float prevE, float eSum) => state = new PidState<float>(prevE, eSum);

    public void SetSettings(PidSettings settings) => this.settings = settings;
}
