/*
 * Exercises how ragdoll joints break, singly, by bone name, all together or under load, and how
 * the controller counts, reports and finds them. Each test builds its own RagdollFixture and reads
 * joints through it, so nothing carries over between tests. Frames are run through f.Host only
 * where physics or a per-frame check has to act; direct breaks are asserted straight after the
 * call. The expected names and fractions follow from the bone hierarchy, because a break can
 * cascade from a joint to its children.
 */
using System.Numerics;
using ActiveRagdoll;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

public class ActiveRagdollTests
{
    [Fact]
    public void A_joint_breaks_once_and_lets_its_bone_fall_free()
    {
        using var f = new RagdollFixture();
        var joint = f.Joint(HumanBodyBones.Head);
        var broken = 0;
        joint.OnBroken += _ => broken++;

        // Two calls with different arguments must still raise OnBroken once: the second one finds
        // the joint already broken.
        joint.Break(false);
        joint.Break(true);
        // Fifty frames give gravity time to pull the head below 0.6, which shows that the joint
        // really let go and was not just flagged.
        f.Host.RunFrames(50);

        Assert.Equal(1, broken);
        Assert.True(joint.IsBroken);
        Assert.Null(joint.ConfigurableJoint);
        Assert.Null(joint.GetComponent<ConfigurableJoint>());
        Assert.True(joint.Transform.Position.Y < 0.6f, $"the head should have dropped, is at {joint.Transform.Position}");
    }

    [Fact]
    public void Breaking_an_upper_arm_by_name_breaks_forearm_and_hand_and_reports_each()
    {
        using var f = new RagdollFixture();
        // A list instead of a counter, since the order matters too: the named joint is reported
        // first, then its children down the arm.
        var reported = new List<string>();
        f.Controller.OnBrokenJoint += j => reported.Add(j.Name);

        f.Controller.BreakJoint("RightUpperArm");
        // A name that matches no bone must neither throw nor add a report.
        f.Controller.BreakJoint("NoSuchBone");

        Assert.Equal(new[] { "RightUpperArm", "RightLowerArm", "RightHand" }, reported);
        // The break runs down the chain only, so the shoulder above the upper arm stays whole.
        Assert.False(f.Joint(HumanBodyBones.RightShoulder).IsBroken);
        Assert.False(f.Joint(HumanBodyBones.LeftHand).IsBroken);
    }

    [Fact]
    public void Lower_body_rate_falls_by_an_eighth_per_broken_lower_body_joint_and_never_below_zero()
    {
        using var f = new RagdollFixture();
        Assert.Equal(1f, f.Controller.AliveLowerBodyActiveRagdollJointsRate);

        f.Joint(HumanBodyBones.LeftFoot).Break(false);
        Assert.Equal(7f / 8f, f.Controller.AliveLowerBodyActiveRagdollJointsRate, 5);
        // Arm joints do not count towards the lower body, so breaking this one leaves the rate at
        // 7/8.
        f.Joint(HumanBodyBones.LeftUpperArm).Break(true);
        Assert.Equal(7f / 8f, f.Controller.AliveLowerBodyActiveRagdollJointsRate, 5);
        // Takes the upper leg, lower leg and foot on the right: with the left foot already gone, 8
        // - 1 - 3 leaves 4 of 8.
        f.Controller.BreakJoint("RightUpperLeg");
        Assert.Equal(4f / 8f, f.Controller.AliveLowerBodyActiveRagdollJointsRate, 5);

        // Some joints are already broken here, and breaking them again must not be subtracted
        // twice; the rate ends at exactly 0.
        f.Controller.BreakAllJoint();
        Assert.Equal(0f, f.Controller.AliveLowerBodyActiveRagdollJointsRate);
        Assert.All(f.Joints, j => Assert.True(j.IsBroken));
    }

    [Fact]
    public void Default_attributes_never_let_the_physics_break_a_joint()
    {
        // Only the mass is set, so the breaking limits keep the defaults of the attributes class.
        using var f = new RagdollFixture(new ActiveRagdollJointAttributes { RigidbodyMass = 3f });
        var forced = 0;
        f.Controller.OnBreakJointForced += (_, _) => forced++;
        var hand = f.Joint(HumanBodyBones.RightHand);

        for (var i = 0; i < 50; i++)
        {
            // The push is repeated before each frame, so a default limit that this load could
            // reach would have fifty chances to trip.
            hand.AddForce(new Vector3(0f, 0f, 1e6f));
            f.Host.RunFrame();
        }

        Assert.Equal(0, forced);
        Assert.All(f.Joints, j => Assert.False(j.IsBroken));
    }

    [Fact]
    public void A_joint_torn_off_by_force_breaks_with_its_children_and_reports_the_force()
    {
        using var f = new RagdollFixture();
        var forearm = f.Joint(HumanBodyBones.RightLowerArm);
        // Only the forearm gets a low limit. The pull below acts on the hand and reaches the
        // forearm joint through it.
        forearm.ConfigurableJoint!.BreakForce = 200f;
        var forced = new List<(string, float)>();
        f.Controller.OnBreakJointForced += (j, force) => forced.Add((j.Name, force));

        // Stops at the first forced break and gives up after ten frames, in which case the
        // single-entry check below fails.
        for (var i = 0; i < 10 && forced.Count == 0; i++)
        {
            f.Joint(HumanBodyBones.RightHand).AddForce(new Vector3(0f, -5000f, 0f));
            f.Host.RunFrame();
        }

        // The hand breaks as well, but as a child of the forearm, so it must not appear as a
        // second forced break.
        var (name, force) = Assert.Single(forced);
        Assert.Equal("RightLowerArm", name);
        Assert.True(force > 200f);
        Assert.True(forearm.IsBroken);
        Assert.True(f.Joint(HumanBodyBones.RightHand).IsBroken);
        Assert.False(f.Joint(HumanBodyBones.RightUpperArm).IsBroken);
    }

    [Fact]
    public void A_joint_configured_in_world_space_is_reported_and_keeps_its_target()
    {
        using var f = new RagdollFixture();
        var joint = f.Joint(HumanBodyBones.LeftLowerArm);
        joint.ConfigurableJoint!.ConfiguredInWorldSpace = true;
        var before = joint.ConfigurableJoint.TargetRotation;
        var errors = new List<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
            {
                errors.Add(entry.Message);
            }
        }

        // Log.Received is shared by everything that logs, so the listener is attached only for
        // these three frames and the messages are filtered by text.
        Log.Received += Listen;
        f.Host.RunFrames(3);
        Log.Received -= Listen;

        // One error per frame: the joint is checked anew each time, not just on the first.
        Assert.Equal(3, errors.Count(e => e == "needs joint local space"));
        Assert.Equal(before, joint.ConfigurableJoint.TargetRotation);
    }

    [Fact]
    public void Runtime_setup_keeps_the_root_free_and_the_others_locked_after_a_template_change()
    {
        // Both joints are then given motions that contradict their role, and the child template a
        // new mass. With runtime setup enabled, one frame must put all of this right.
        using var f = new RagdollFixture(enabledRuntimeSetup: true);
        f.ChildAttributes.RigidbodyMass = 4f;
        var shin = f.Joint(HumanBodyBones.LeftLowerLeg).ConfigurableJoint!;
        shin.XMotion = ConfigurableJointMotion.Free;
        var root = f.Joints[0].ConfigurableJoint!;
        root.YMotion = ConfigurableJointMotion.Locked;

        f.Host.RunFrame();

        Assert.Equal(ConfigurableJointMotion.Locked, shin.XMotion);
        Assert.Equal(ConfigurableJointMotion.Free, root.YMotion);
        Assert.Equal(4f, f.Joint(HumanBodyBones.LeftLowerLeg).Rigidbody!.Mass);
        // The root takes its mass from its own template, so the 4 set for the children must not
        // reach it.
        Assert.Equal(f.RootAttributes.RigidbodyMass, f.Joints[0].Rigidbody!.Mass);
    }

    [Fact]
    public void Bones_are_found_by_humanoid_role_and_hands_and_feet_get_relays()
    {
        using var f = new RagdollFixture();

        Assert.Same(f.Joint(HumanBodyBones.Head).Transform, f.Controller.FindBoneTransform(HumanBodyBones.Head));
        Assert.True(f.Controller.TryGetJointByHumanBodyBone(HumanBodyBones.LeftFoot, out var foot));
        Assert.Same(f.Joint(HumanBodyBones.LeftFoot), foot);
        // The order is part of the check: left hand before right.
        Assert.Equal(new[] { "LeftHand", "RightHand" }, f.Controller.HandActiveRagdollJoints.Select(j => j.Name));
        Assert.Equal(2, f.Controller.FootCollisionEventHandlersBroadcast.Count);
        Assert.Equal(f.Joints.Count, f.Controller.ActiveRagdollJoints.Count);
        Assert.All(f.Joints, j => Assert.Same(f.Controller, j.OwnerActiveRagdollController));
        Assert.False(f.Controller.PickAliveJoint().IsBroken);
    }
}
