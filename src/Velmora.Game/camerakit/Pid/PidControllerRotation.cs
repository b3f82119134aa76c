using System.Numerics;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// Steers a full orientation: the error is the logarithm of the rotation still to go, a vector along
/// its axis as long as its angle in radians, and the vector PID step runs on that.
/// </summary>
public class PidControllerRotation : IPidController<Vector3>
{
    private readonly Quaternion localToNatural;
    private PidSettings settings;
    private PidState<Vector3> state;
    private bool started;

    public PidControllerRotation(PidSettings settings)
        : this(settings, Quaternion.Identity)
    {
    }

    public PidControllerRotation(PidSettings settings, Quaternion localToNatural)
    {
        this.settings = settings;
        this.localToNatural = localToNatural;
    }

    public PidState<Vector3> State => state;
    public Vector3 ErrorSum => state.eSum;
    public Vector3 PrevError => state.prevE;

    /// <summary>Output for current orientation <paramref name="x"/> and goal <paramref name="r"/>, the error scaled by <paramref name="updateRatio"/>.</summary>
    public Vector3 Update(Quaternion x, Quaternion r, float deltaTime, float updateRatio)
    {
        var dq = r * localToNatural * Quaternion.Inverse(x);
        var e = Log(dq) * updateRatio;
        if (PidDebug.D == 1)
        {
            Velmora.Engine.Log.Message("Rotation: x={0} r={1} dq={2} e={3} eSum={4}", x, r, dq, e, state.eSum);
        }

        return PidController3.Step(ref state, ref started, settings, e, deltaTime);
    }

    public void Reset()
    {
        state = default;
        started = false;
    }

    public void Restore(PidState<Vector3> state) => this.state = state;

    public void SetSettings(PidSettings settings) => this.settings = settings;

    /// <summary>The rotation's axis scaled by its signed angle in radians, the shorter way round.</summary>
    public static Vector3 Log(Quaternion q)
    {
        var vector = new Vector3(q.X, q.Y, q.Z);
        var length = vector.Length();
        if (length == 0f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        if (angle >= MathF.PI)
        {
            angle -= 2f * MathF.PI;
        }

        return vector / length * angle;
    }
}
