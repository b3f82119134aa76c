using System.Numerics;
using Game;
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// Places a target object on a sphere about the world origin from a polar angle, an elevation and a
/// radius, facing away from the origin. Its behaviours move the angles once per physics step first.
/// </summary>
public sealed class SphericalArrangementController : Component
{
    private const float UpProbeDegrees = 0.01f;

    private Transform? _targetTransform;
    private float _polar = 0.01f;
    private float _elevation = 0.01f;
    private float _radius = 1f;
    private bool _enabledAutoUpdateTransform = true;
    private List<SphericalArrangementBehaviours> _sphericalArrangementBehaviours = new();

    public float Polar => _polar;
    public float Elevation => _elevation;

    public void AddPolar(float delta) => _polar += delta;
    public void SetPolar(float polar) => _polar = polar;
    public void AddElevation(float delta) => _elevation += delta;
    public void SetElevation(float elevation) => _elevation = elevation;
    public void EnabledAutoUpdateTransform(bool flag) => _enabledAutoUpdateTransform = flag;

    /// <summary>The point at <paramref name="radius"/>, <paramref name="polar"/> and <paramref name="elevation"/> (radians).</summary>
    public static Vector3 SphericalToCartesian(float radius, float polar, float elevation)
    {
        var a = radius * MathF.Cos(elevation);
        return new Vector3(a * MathF.Cos(polar), radius * MathF.Sin(elevation), a * MathF.Sin(polar));
    }

    /// <summary>
    /// Points along an orbit from the "from" angles (degrees), each angle advancing by its delta until it
    /// has covered its span or <paramref name="orbitLineMaxCount"/> points are made. Equal from and to
    /// angles span a full turn when their delta is positive and stay put otherwise.
    /// </summary>
    public static List<Vector3> GetOrbitPositions(
        float radius, float fromPolar, float toPolar, float deltaPolar,
        float fromElevation, float toElevation, float deltaElevation, int orbitLineMaxCount)
    {
        var polarSpan = Span(fromPolar, toPolar, deltaPolar);
        var elevationSpan = Span(fromElevation, toElevation, deltaElevation);
        var polarMoves = !(fromPolar == toPolar && deltaPolar <= 0f);
        var elevationMoves = !(fromElevation == toElevation && deltaElevation <= 0f);
        var positions = new List<Vector3>();
        float polar = 0f, elevation = 0f;
        while (positions.Count < orbitLineMaxCount)
        {
            positions.Add(SphericalToCartesian(radius, (fromPolar + polar) * MathX.Deg2Rad, (fromElevation + elevation) * MathX.Deg2Rad));
            var polarDone = !polarMoves || polar >= polarSpan;
            var elevationDone = !elevationMoves || elevation >= elevationSpan;
            if ((polarDone && elevationDone) || (deltaPolar <= 0f && deltaElevation <= 0f))
            {
                break;
            }

            if (polarMoves)
            {
                polar += deltaPolar;
            }

            if (elevationMoves)
            {
                elevation += deltaElevation;
            }
        }

        return positions;
    }

    public void UpdateTransform()
    {
        if (_targetTransform is null)
        {
            return;
        }

        var polar = _polar * MathX.Deg2Rad;
        var elevation = _elevation * MathX.Deg2Rad;
        var p = SphericalToCartesian(_radius, polar, elevation);
        var up = MathX.NormalizeSafe(SphericalToCartesian(_radius, polar, elevation + UpProbeDegrees * MathX.Deg2Rad) - p);
        _targetTransform.SetPositionAndRotation(p, MathX.LookRotation(p, up));
    }

    protected override void FixedUpdate()
    {
        foreach (var behaviour in _sphericalArrangementBehaviours)
        {
            behaviour.ManualFixedUpdate();
        }

        if (_enabledAutoUpdateTransform)
        {
            UpdateTransform();
        }
    }

    private static float Span(float from, float to, float delta) =>
        from == to && delta > 0f ? 360f : ((to - from + 360f) % 360f + 360f) % 360f;
}
