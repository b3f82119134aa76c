/*
 * Sets the radius of each camera target to the radius it had at Awake plus an offset, so repeated
 * UpdateRadius calls replace one another instead of adding up.
 */
using Velmora.Engine;

namespace Core;

/// <summary>Widens or narrows its target group's radii from the radii it started with.</summary>
public sealed class CameraController : Component
{
    internal CameraTargetGroup? _targetGroup;
    internal float _expandRadiusMultiplier = 1f;
    private float[] _initialRadii = Array.Empty<float>();

    public Camera? Camera => Camera.Main;

    public void UpdateRadius(float rate)
    {
        if (_targetGroup is null)
        {
            return;
        }

        var targets = _targetGroup.Targets;
        // Stops at the shorter array, because a target without a recorded start radius has nothing
        // to be offset from.
        for (var i = 0; i < targets.Length && i < _initialRadii.Length; i++)
        {
            targets[i].Radius = _initialRadii[i] + rate * _expandRadiusMultiplier;
        }
    }

    protected override void Awake() => _initialRadii = _targetGroup?.Targets.Select(t => t.Radius).ToArray() ?? Array.Empty<float>();
}
