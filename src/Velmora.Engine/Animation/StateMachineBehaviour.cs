namespace Velmora.Engine;

/// <summary>Code attached to an animator state, told when the layer enters and leaves that state.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorState state, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorState state, int layerIndex)
    {
    }
}
