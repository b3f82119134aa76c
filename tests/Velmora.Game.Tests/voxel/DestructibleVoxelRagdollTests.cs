/*
 * Checks how voxel destruction and ragdoll joints drive each other on a complete fighter. Losing a
 * bone's chunks can break its joint and those below it, a joint torn off by force brings down its
 * bone's chunks, and death breaks every joint. Joints and voxel bones are matched by name in the
 * tests, and the scene is run after an action so that both sides can settle.
 */
using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;
using Velmora.Game.Tests.combat;

namespace Velmora.Game.Tests.voxel;

public class DestructibleVoxelRagdollTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_destroyed_bone_breaks_its_joint_only_with_chain_destruction(bool chain)
    {
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero);
        var ragdoll = fighter.ControlDestructibleVoxelRagdoll;
        var forearm = ragdoll.DestructibleVoxelSkinnedMesh.VoxelBones.Single(b => b.Name == "RightLowerArm");
        // The setting is given by its name as a string, so the compiler will not catch a rename.
        // It must be in place before the bone is destroyed.
        TemplateSettings.Set(forearm, "_enabledChainDestructibleChildren", chain);
        var hand = ragdoll.DestructibleVoxelSkinnedMesh.VoxelBones.Single(b => b.Name == "RightHand");

        forearm.DestructAllParts(null);
        scene.Run(2);

        var joint = ragdoll.ActiveRagdollJoints.Single(j => j.Name == "RightLowerArm");
        Assert.Equal(chain, joint.IsBroken);
        if (chain)
        {
            // The forearm's sub-tree goes with it, and the sword in that hand is harmless from now on.
            Assert.True(ragdoll.ActiveRagdollJoints.Single(j => j.Name == "RightHand").IsBroken);
            Assert.All(hand.VoxelParts, p => Assert.True(p.IsDestructed));
            Assert.False(fighter.Weapons[0].CanAttack);
        }

        // Breaking runs down the arm only; the joint above the forearm holds in both cases.
        Assert.False(ragdoll.ActiveRagdollJoints.Single(j => j.Name == "RightUpperArm").IsBroken);
    }

    [Fact]
    public void A_dead_body_breaks_every_joint_and_stops_its_animator_before_telling()
    {
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero);
        var ragdoll = fighter.ControlDestructibleVoxelRagdoll;
        var told = 0;
        // The assertions sit inside the handler so that they see the state at the moment of
        // telling. The counter proves that the handler ran, and that the second Dead call did not
        // raise the event again.
        ragdoll.OnDeadMesh += _ =>
        {
            told++;
            Assert.All(ragdoll.ActiveRagdollJoints, j => Assert.True(j.IsBroken));
            Assert.False(ragdoll.Animator!.Enabled);
        };

        ragdoll.Dead();
        ragdoll.Dead();
        scene.Run(2);

        Assert.Equal(1, told);
        Assert.True(fighter.IsDead);
    }

    [Fact]
    public void A_joint_torn_off_by_force_brings_down_its_bones_chunks()
    {
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero);
        var ragdoll = fighter.ControlDestructibleVoxelRagdoll;
        // Lets the fighter run a few steps before the joint's limit is lowered and the pull
        // begins.
        scene.Run(5);
        var forearm = ragdoll.ActiveRagdollJoints.Single(j => j.Name == "LeftLowerArm");
        forearm.ConfigurableJoint!.BreakForce = 100f;
        var bone = ragdoll.DestructibleVoxelSkinnedMesh.VoxelBones.Single(b => b.Name == "LeftLowerArm");

        // Pulls on the hand so that the load reaches the forearm's joint, and stops as soon as it
        // breaks. Ten tries bound the loop if it never does.
        for (var i = 0; i < 10 && !forearm.IsBroken; i++)
        {
            ragdoll.ActiveRagdollJoints.Single(j => j.Name == "LeftHand").AddForce(new Vector3(0f, -20000f, 0f));
            scene.Run(1);
        }

        Assert.True(forearm.IsBroken);
        Assert.All(bone.VoxelParts, p => Assert.True(p.IsDestructed));
    }

    [Fact]
    public void A_joint_torn_off_by_force_without_a_voxel_bone_changes_nothing()
    {
        using var f = new RagdollFixture();
        var ragdoll = new GameObject("Ragdoll").AddComponent<DestructibleVoxelRagdoll>();

        // Calls the handler directly on a ragdoll that was given no mesh; it must return without
        // throwing and without breaking the joints.
        ragdoll.OnBreakJointForcedHandler(f.Joint(HumanBodyBones.LeftHand), 500f);

        Assert.All(f.Joints, j => Assert.False(j.IsBroken));
    }

    [Fact]
    public void Fighters_sharing_one_animation_move_out_of_step()
    {
        using var scene = new FighterScene();
        var offsets = Enumerable.Range(0, 4)
            .Select(i => scene.Add(new Vector3(i * 3f, 0f, 0f)).ControlDestructibleVoxelRagdoll.Animator!.GetFloat(DestructibleVoxelRagdoll.MovingCycleOffsetParameter))
            .ToList();

        Assert.All(offsets, o => Assert.InRange(o, 0f, 1f));
        // Asks only for two different offsets among the four fighters, so a pair that happens to
        // match does not fail the test.
        Assert.True(offsets.Distinct().Count() > 1);
    }
}
