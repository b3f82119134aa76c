/*
 * Turns a vector error into a control output. The instance Update and PidControllerRotation both
 * run the static Step, passing in their own state, started flag and gains, so the arithmetic is
 * shared but the memory is not.
 */
using System.Numerics;

namespace Tavrik;

/// <summary>The scalar PID step on each of three components.</summary>
public class PidController3 : IPidController<Vector3>
{
    private PidState<Vector3> state;
    private PidSettings settings;
    private bool started;

    public PidController3(PidSettings settings) => this.settings = settings;

    public PidState<Vector3> State => state;
    public Vector3 ErrorSum => state.eSum;
    public Vector3 PrevError => state.prevE;

    public Vector3 Update(Vector3 x, Vector3 r, float deltaTime) => Step(r - x, deltaTime);

    public void Reset()
    {
        state = default;
        started = false;
    }

    /// <summary>
    /// The started flag is untouched, so a new controller still omits the derivative term on its
    /// first update.
    /// </summary>
    public void Restore(PidState<Vector3> state) => this.state = state;

    public void SetSettings(PidSettings settings) => this.settings = settings;

    /// <summary>One update on the error <paramref name="e"/> (shared with the orientation controller).</summary>
    internal static Vector3 Step(ref PidState<Vector3> state, ref bool started, PidSettings settings, Vector3 e, float deltaTime)
    {
        // The sum is read before this error is added. With gains 1, 0.1, 0.05, a constant error of
        // 2 and deltaTime 0.02, the first output is 2, the sum becomes 0.02, and the second output
        // is 2.002.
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

    private Vector3 Step(Vector3 e, float deltaTime) => Step(ref state, ref started, settings, e, deltaTime);
}
