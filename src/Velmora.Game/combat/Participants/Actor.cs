/*
 * Keeps the controller passed to SetController and gives subclasses empty virtual hooks, so that
 * Participant, for one, overrides only the parameterless Initialize and ignores the rest.
 */
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>Base of the components a <see cref="ControllerBase"/> drives.</summary>
public class Actor : Component, IActor
{
    private ControllerBase? _controllerBase;

    public ControllerBase? OwnController => _controllerBase;

    public void SetController(ControllerBase controller) => _controllerBase = controller;

    public virtual void Initialize()
    {
    }

    public virtual void Initialize(ControllerBase controllerBase)
    {
    }

    public virtual void AnyDamage(DamageData damageData)
    {
    }
}
