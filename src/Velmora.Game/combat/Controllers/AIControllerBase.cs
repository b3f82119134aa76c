using Velmora.Engine;

namespace Game;

/// <summary>An empty routine controller to derive from.</summary>
public class AIControllerBase : Component, IAIController
{
    public virtual void Initialize()
    {
    }

    public virtual void ManualFixedUpdate()
    {
    }
}
