using Velmora.Engine;

namespace Game;

/// <summary>Sits on the damage state of a fighter's animator and tells when that state is left.</summary>
public sealed class StateMachineBehaviourDamageAnimation : StateMachineBehaviour
{
    public Action? OnEndedAnimation;

    public override void OnStateExit(Animator animator, AnimatorState state, int layerIndex) => OnEndedAnimation?.Invoke();
}
