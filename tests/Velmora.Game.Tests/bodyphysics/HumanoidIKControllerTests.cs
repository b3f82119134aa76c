/*
 * Checks how inverse kinematics targets reach a humanoid's limbs. A HumanoidIKController holds a
 * list of goal entries. SetIKTarget and SetIKHintTarget fill those entries, and an animator layer
 * with its IK pass on applies them during Evaluate. The helpers build a controller with given
 * entries and a three-bone arm whose names the animator can bind, so no model file is needed. The
 * animator is evaluated directly, without running host frames.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;
using Info = Utilities.HumanoidIKController.IKControlInfo;

namespace Velmora.Game.Tests.bodyphysics;

public class HumanoidIKControllerTests
{
    [Fact]
    public void SetIKTarget_changes_only_the_first_entry_of_a_goal_and_ignores_missing_goals()
    {
        using var host = new HeadlessHost();
        var first = new Info { AvatorIKGoal = AvatarIKGoal.RightHand, AvatorIKHint = AvatarIKHint.RightElbow };
        var second = new Info { AvatorIKGoal = AvatarIKGoal.RightHand, AvatorIKHint = AvatarIKHint.RightElbow };
        var controller = Controller(new GameObject("body"), first, second);
        var target = new GameObject("target").Transform;
        var hint = new GameObject("hint").Transform;

        controller.SetIKTarget(AvatarIKGoal.RightHand, target);
        controller.SetIKHintTarget(AvatarIKHint.RightElbow, hint);
        // No entry has the left foot as its goal, so this call must neither throw nor change the
        // other entries.
        controller.SetIKTarget(AvatarIKGoal.LeftFoot, target);

        Assert.Same(target, first.IKGoalTarget);
        Assert.Same(hint, first.IKHintTarget);
        Assert.Null(second.IKGoalTarget);
        Assert.Null(second.IKHintTarget);
    }

    [Fact]
    public void IK_pass_puts_targeted_limbs_on_their_targets_and_skips_entries_without_one()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("body");
        var (rightHand, rightElbow) = Arm(root.Transform, HumanBodyBones.RightUpperArm, new Vector3(0.3f, 0f, 0f));
        var (leftHand, _) = Arm(root.Transform, HumanBodyBones.LeftUpperArm, new Vector3(-0.3f, 0f, 0f));
        var animator = root.AddComponent<Animator>();
        animator.BindBonesByName(root.Transform);
        // The clip moves no bones, so a change in the arm's pose can come only from the IK pass.
        animator.AddLayer(new AnimatorLayer("IK", Array.Empty<HumanBodyBones>(), ikPass: true))
            .AddState(new AnimatorState("Still", new ProceduralClip("Still", 1f, true, Array.Empty<BoneWave>())));
        var right = new Info { AvatorIKGoal = AvatarIKGoal.RightHand, PositionWeight = 1f, AvatorIKHint = AvatarIKHint.RightElbow, HintPositionWeight = 1f };
        // Has full weight but gets no target, so it shows that a missing target alone is enough to
        // skip the entry.
        var left = new Info { AvatorIKGoal = AvatarIKGoal.LeftHand, PositionWeight = 1f };
        var controller = Controller(root, right, left);
        var goal = new GameObject("goal").Transform;
        // About 0.81 from the shoulder, while the arm is about 1.0 long. The hand can therefore
        // reach the goal exactly, but only with a bent elbow, which gives the hint something to
        // decide.
        goal.Position = new Vector3(0.8f, 0.2f, 0.6f);
        var hint = new GameObject("hint").Transform;
        hint.Position = new Vector3(0.3f, -4f, 0f);
        controller.SetIKTarget(AvatarIKGoal.RightHand, goal);
        controller.SetIKHintTarget(AvatarIKHint.RightElbow, hint);
        var leftBefore = leftHand.Position;

        animator.Evaluate(0.02f);

        Assert.True(Vector3.Distance(goal.Position, rightHand.Position) < 1e-3f, $"right hand at {rightHand.Position}");
        Assert.True(rightElbow.Position.Y < 0f, "the elbow should bend down, towards its hint");
        Assert.Equal(leftBefore, leftHand.Position);
    }

    [Fact]
    public void The_animator_relay_hears_each_IK_pass_with_its_layer()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("body");
        var animator = root.AddComponent<Animator>();
        var still = new ProceduralClip("Still", 1f, true, Array.Empty<BoneWave>());
        animator.AddLayer(new AnimatorLayer("Base", Array.Empty<HumanBodyBones>(), ikPass: false)).AddState(new AnimatorState("S", still));
        animator.AddLayer(new AnimatorLayer("Arms", Array.Empty<HumanBodyBones>(), ikPass: true)).AddState(new AnimatorState("S", still));
        var relay = root.AddComponent<AnimatorEventHandlersBroadcast>();
        var layers = new List<int>();
        relay.OnAnimatorIKHandler += layers.Add;

        animator.Evaluate(0.02f);

        // The value is the layer's index: "Base" is 0 and has no IK pass, "Arms" is 1. One
        // evaluation raises the event once.
        Assert.Equal(new[] { 1 }, layers);
    }

    /// <summary>
    /// Sets the list through its field name as text, so renaming the field breaks these tests only
    /// when they run. The list holds the caller's own Info objects, which lets a test read the
    /// targets back from them.
    /// </summary>
    private static HumanoidIKController Controller(GameObject host, params Info[] infos)
    {
        var controller = host.AddComponent<HumanoidIKController>();
        TemplateSettings.Set(controller, "_ikControlInfos", infos.ToList());
        return controller;
    }

    /// <summary>An arm held out sideways with a slight forward bend, named for the humanoid bones.</summary>
    private static (Transform Hand, Transform Elbow) Arm(Transform parent, HumanBodyBones upperBone, Vector3 shoulder)
    {
        // Gives 1 or -1 for the side the arm points to. The shoulder's X must not be zero, or both
        // segments lose their sideways length.
        var side = MathF.Sign(shoulder.X);
        var upper = new GameObject(upperBone.ToString(), parent).Transform;
        upper.LocalPosition = shoulder;
        // Relies on the enum listing upper arm, lower arm and hand of one side in a row, as the
        // bones are bound by these names.
        var lower = new GameObject((upperBone + 1).ToString(), upper).Transform;
        lower.LocalPosition = new Vector3(side * 0.5f, 0f, 0.05f);
        var hand = new GameObject((upperBone + 2).ToString(), lower).Transform;
        hand.LocalPosition = new Vector3(side * 0.5f, 0f, 0f);
        return (hand, lower);
    }
}
