using Velmora.Engine;

namespace Game;

/// <summary>
/// The fighter's animator asset: a lower-body layer walking at the speed the character sets
/// ("LowerBodyAnimationSpeedMultiplier"), out of step with other fighters by "MovingCycleOffset", and an
/// upper-body layer in guard with a damage flinch, whose IK pass puts the hands (and sword) on their targets.
/// </summary>
public static class FighterAnimatorController
{
    public const string LowerBodySpeedParameter = "LowerBodyAnimationSpeedMultiplier";
    public const string MovingCycleOffsetParameter = "MovingCycleOffset";
    public const string GuardState = "Guard";
    public const string DamageState = "Damage";
    public const int UpperBodyLayer = 1;

    public static void Apply(Animator animator)
    {
        animator.SetFloat(LowerBodySpeedParameter, 0f);
        animator.SetFloat(MovingCycleOffsetParameter, 0f);

        animator.AddLayer(new AnimatorLayer("LowerBody", HumanoidClips.LowerBodyMask, ikPass: false))
            .AddState(new AnimatorState("Move", HumanoidClips.Walk)
            {
                SpeedParameter = LowerBodySpeedParameter,
                CycleOffsetParameter = MovingCycleOffsetParameter,
            });

        var damage = new AnimatorState(DamageState, HumanoidClips.Flinch) { NextState = GuardState };
        damage.Behaviours.Add(new StateMachineBehaviourDamageAnimation());
        animator.AddLayer(new AnimatorLayer("UpperBody", HumanoidClips.UpperBodyMask, ikPass: true))
            .AddState(new AnimatorState(GuardState, HumanoidClips.Guard))
            .AddState(damage);
    }
}
