/*
 * Offsets a target at random around the local pose read in Awake, with a strength that shrinks by
 * a fixed amount per physics step. BeginShake arms it and FixedUpdate ends it by itself. Because
 * the rest pose is read only once, a target moved later jumps back to the old pose when a shake
 * starts.
 */
using System.Numerics;
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Shakes a target about its resting local pose with an intensity that decays each physics step; the
/// target keeps its last shaken pose when the shake runs out or is stopped.
/// </summary>
public sealed class ObjectShake : Component
{
    public Transform? _targetTransform;
    public float _shakeDecay = 0.003f;
    public float _shakeIntensity = 0.2f;

    private bool _isShaking;
    private Vector3 _originLocalPosition;
    private Quaternion _originLocalRotation = Quaternion.Identity;
    private float _tempShakeIntensity;

    public bool IsShaking => _isShaking;

    private Transform Target => _targetTransform ?? Transform;

    public void BeginShake()
    {
        // A call during a shake is ignored: it neither restarts nor strengthens it.
        if (_isShaking)
        {
            return;
        }

        // The decay works on a copy, so the configured strength serves the next shake too.
        _tempShakeIntensity = _shakeIntensity;
        _isShaking = true;
    }

    public void StopShake() => _isShaking = false;

    protected override void Awake()
    {
        _originLocalPosition = Target.LocalPosition;
        _originLocalRotation = Target.LocalRotation;
    }

    protected override void FixedUpdate()
    {
        if (!_isShaking)
        {
            return;
        }

        // With strength 0.2 and decay 0.003 there are 67 shaken steps, and the 68th only clears
        // the flag.
        if (_tempShakeIntensity <= 0f)
        {
            _isShaking = false;
            return;
        }

        var intensity = _tempShakeIntensity;
        var target = Target;
        // Measured from the rest pose, not from the last shaken one, so the offsets do not add up
        // to a drift.
        target.LocalPosition = _originLocalPosition + Rand.InsideUnitSphere * intensity;
        var r = _originLocalRotation;
        target.LocalRotation = new Quaternion(
            r.X + Rand.Range(-intensity, intensity) * 0.2f,
            r.Y + Rand.Range(-intensity, intensity) * 0.2f,
            r.Z + Rand.Range(-intensity, intensity) * 0.2f,
            r.W + Rand.Range(-intensity, intensity) * 0.2f);
        _tempShakeIntensity -= _shakeDecay;
    }
}
