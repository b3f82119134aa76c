using Velmora.Engine;

namespace Game;

/// <summary>Base of every controller: the root component of a fighter's template.</summary>
public class ControllerBase : Component
{
    public virtual void Initialize()
    {
    }
}
