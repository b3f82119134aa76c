/*
 * Adds a fixed step to both angles when the controller calls it, before the target is placed.
 */
using Utilities;

namespace Game;

/// <summary>Turns the arrangement at constant speeds (degrees per physics step).</summary>
public sealed class SphericalArrangementLinearUpdater : SphericalArrangementBehaviours
{
    private SphericalArrangementController? _sphericalArrangementController;
    private float _movePolarSpeed;
    private float _moveElevationSpeed;

    public override void ManualFixedUpdate()
    {
        _sphericalArrangementController?.AddPolar(_movePolarSpeed);
        _sphericalArrangementController?.AddElevation(_moveElevationSpeed);
    }

    /// <summary>
    /// A reference already set wins; otherwise the controller is sought on this object.
    /// </summary>
    protected override void Awake() => _sphericalArrangementController ??= GetComponent<SphericalArrangementController>();
}
