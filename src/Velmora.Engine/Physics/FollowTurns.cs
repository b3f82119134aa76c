using System.Numerics;
using System.Runtime.Intrinsics;

namespace Velmora.Engine;

/// <summary>
/// The turning half of a kinematic body's follow, each answer kept until the next question differs.
/// Chunks riding one bone turn alike and are followed one after another, so a bone's turn is worked out
/// once instead of once per chunk (two arc tangents and a sine each). Both are pure functions of their
/// inputs, which are compared bit for bit: a kept answer is the one working it out again would give.
/// One per world; bodies are followed on the stepping thread.
/// </summary>
internal sealed class FollowTurns
{
    private const float MaxPredictedAngleChange = 0.1f;

    private bool _hasPrediction;
    private Vector128<int> _rotation;
    private Vector128<int> _previous;
    private Vector128<int> _previousStep;
    private Vector3 _predictedStep;
    private Quaternion _predictedTarget;

    private bool _hasTurn;
    private Vector128<int> _turnFrom;
    private Vector128<int> _turnTo;
    private Vector3 _turn;

    /// <summary>
    /// Where a transform that turned from <paramref name="previous"/> to <paramref name="rotation"/> will
    /// likely be after one more step, turning on the same way with the same change (<paramref name="previousStep"/>
    /// was the turn before); <paramref name="step"/> is this last turn.
    /// </summary>
    public Quaternion Predict(Quaternion rotation, Quaternion previous, Vector3 previousStep, out Vector3 step)
    {
        var rotationBits = Bits(rotation);
        var previousBits = Bits(previous);
        var previousStepBits = Bits(previousStep);
        if (!_hasPrediction || rotationBits != _rotation || previousBits != _previous || previousStepBits != _previousStep)
        {
            _hasPrediction = true;
            (_rotation, _previous, _previousStep) = (rotationBits, previousBits, previousStepBits);
            _predictedStep = RotationVector(rotation * Quaternion.Conjugate(previous));
            var change = _predictedStep - previousStep;
            var predicted = _predictedStep + (change.Length() <= MaxPredictedAngleChange ? change : Vector3.Zero);
            _predictedTarget = Quaternion.Normalize(FromRotationVector(predicted) * rotation);
        }

        step = _predictedStep;
        return _predictedTarget;
    }

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/>: axis times angle (radians), the shorter way round.</summary>
    public Vector3 Turn(Quaternion from, Quaternion to)
    {
        var fromBits = Bits(from);
        var toBits = Bits(to);
        if (!_hasTurn || fromBits != _turnFrom || toBits != _turnTo)
        {
            _hasTurn = true;
            (_turnFrom, _turnTo) = (fromBits, toBits);
            _turn = RotationVector(to * Quaternion.Conjugate(from));
        }

        return _turn;
    }

    private static Vector128<int> Bits(Quaternion q) => q.AsVector128().AsInt32();

    private static Vector128<int> Bits(Vector3 v) => v.AsVector128().AsInt32();

    private static Vector3 RotationVector(Quaternion q)
    {
        if (q.W < 0f)
        {
            q = -q;
        }

        var vector = new Vector3(q.X, q.Y, q.Z);
        var sinSquared = vector.LengthSquared();
        if (sinSquared < 1e-4f)
        {
            // Below about 1° per step the series is exact to float precision and much cheaper.
            return vector * (2f + sinSquared / 3f);
        }

        var sin = MathF.Sqrt(sinSquared);
        return vector * (2f * MathF.Atan2(sin, q.W) / sin);
    }

    private static Quaternion FromRotationVector(Vector3 v)
    {
        var angleSquared = v.LengthSquared();
        if (angleSquared < 1e-4f)
        {
            return Quaternion.Normalize(new Quaternion(v * 0.5f, 1f - angleSquared / 8f));
        }

        var angle = MathF.Sqrt(angleSquared);
        return Quaternion.CreateFromAxisAngle(v / angle, angle);
    }
}
