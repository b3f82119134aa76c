/*
 * Creates, under the animator, one rig object per hand and foot with a chase source, a chase
 * target and a bend hint, and wires them into components. Build walks a table of four limbs: an
 * IKTargetController on the rig receives the source and target, while the hint and weights go into
 * a list that the HumanoidIKController gets once the loop is done. Private settings are written by
 * field name through TemplateSettings, so renaming a field on either component means changing the
 * string here.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// Builds a fighter's four limb targets inside its animated skeleton and the IK controller that hands
/// them to the animator. Each target rig sits on its shoulder or hip; its chase source starts straight
/// ahead (arms) or straight down (legs), and the hands bend their elbows down and out.
/// </summary>
public static class IKRigBuilder
{
    public const float ArmRange = 5f;
    public const float SwingFromSideDegrees = 110f;
    public const float SwingPastFrontDegrees = 30f;

    /// <summary>
    /// The returned targets follow the table's order: left hand, right hand, left foot, right foot.
    /// The hands have full weight, and footWeight sets how strongly the feet and their knee hints
    /// pull.
    /// </summary>
    public static (HumanoidIKController Controller, IKTargetController[] Targets) Build(Animator animator, float chaseMultiplier, float footWeight)
    {
        var limbs = new (AvatarIKGoal Goal, AvatarIKHint Hint, HumanBodyBones Origin, Vector3 Start, float Side, float Weight)[]
        {
            (AvatarIKGoal.LeftHand, AvatarIKHint.LeftElbow, HumanBodyBones.LeftUpperArm, new(0f, 0f, ArmRange), -1f, 1f),
            (AvatarIKGoal.RightHand, AvatarIKHint.RightElbow, HumanBodyBones.RightUpperArm, new(0f, 0f, ArmRange), 1f, 1f),
            (AvatarIKGoal.LeftFoot, AvatarIKHint.LeftKnee, HumanBodyBones.LeftUpperLeg, new(0f, -ArmRange, 0f), -1f, footWeight),
            (AvatarIKGoal.RightFoot, AvatarIKHint.RightKnee, HumanBodyBones.RightUpperLeg, new(0f, -ArmRange, 0f), 1f, footWeight),
        };

        var controller = animator.GameObject.AddComponent<HumanoidIKController>();
        var infos = new List<HumanoidIKController.IKControlInfo>();
        var targets = new IKTargetController[limbs.Length];
        for (var i = 0; i < limbs.Length; i++)
        {
            var limb = limbs[i];
            // The skeleton must supply both upper arms and both upper legs; the null-forgiving
            // mark checks nothing, and the position read below needs a real bone.
            var origin = animator.GetBoneTransform(limb.Origin)!;
            var rig = new GameObject(limb.Goal + "IKTarget", animator.Transform);
            // The rig hangs from the animator and not from the bone, so it has to be moved to the
            // joint by world position. The local offsets below are then measured from the shoulder
            // or hip.
            rig.Transform.Position = origin.Position;
            var source = new GameObject("ChaseSource", rig.Transform).Transform;
            source.LocalPosition = limb.Start;
            var target = new GameObject("ChaseTarget", rig.Transform).Transform;
            target.LocalPosition = limb.Start;
            var hint = new GameObject(limb.Hint + "Hint", rig.Transform).Transform;
            var isArm = limb.Goal is AvatarIKGoal.LeftHand or AvatarIKGoal.RightHand;
            // Side mirrors the elbows: the left hint sits at (-0.6, -1, -0.3) and the right at
            // (0.6, -1, -0.3). Knee hints lie ahead of the hip, so the knees bend forward.
            hint.LocalPosition = isArm ? new Vector3(limb.Side * 0.6f, -1f, -0.3f) : new Vector3(0f, -0.4f, 1f);

            var controllerOfLimb = rig.AddComponent<IKTargetController>();
            TemplateSettings.Set(controllerOfLimb, "_avatarIKGoal", limb.Goal);
            TemplateSettings.Set(controllerOfLimb, "_originAnchor", origin);
            TemplateSettings.Set(controllerOfLimb, "_chaseSource", source);
            TemplateSettings.Set(controllerOfLimb, "_chaseTarget", target);
            TemplateSettings.Set(controllerOfLimb, "_armRange", ArmRange);
            TemplateSettings.Set(controllerOfLimb, "_chaseMultiplier", chaseMultiplier);
            if (isArm)
            {
                // The sword sweeps from the sword arm's side across the front, where the opponent stands.
                TemplateSettings.Set(controllerOfLimb, "_fromPitchAngle", limb.Side * SwingFromSideDegrees);
                // With Side at 1 the right arm goes from 110 to -30 degrees; the left arm mirrors
                // it from -110 to 30. Both arcs span 140 degrees.
                TemplateSettings.Set(controllerOfLimb, "_toPitchAngle", -limb.Side * SwingPastFrontDegrees);
            }

            targets[i] = controllerOfLimb;
            infos.Add(new HumanoidIKController.IKControlInfo
            {
                AvatorIKGoal = limb.Goal,
                PositionWeight = limb.Weight,
                AvatorIKHint = limb.Hint,
                IKHintTarget = hint,
                HintPositionWeight = limb.Weight,
            });
        }

        TemplateSettings.Set(controller, "_ikControlInfos", infos);
        return (controller, targets);
    }
}
