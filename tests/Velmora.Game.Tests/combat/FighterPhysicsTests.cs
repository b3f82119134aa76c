/*
 * Each standing, pushing or falling test notes the pelvis height at rest, steps a FighterScene and
 * compares later heights with it as ratios, so the limits do not depend on the body's size. Where
 * a push must be renewed or a short dip must not be missed, the loop steps one frame at a time.
 * The blade tests listen to OnAttackToVoxelParts instead and judge what it reports.
 */
using System.Numerics;
using Game;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

/// <summary>Whole fighters in real physics: standing, being pushed, losing their legs, hitting each other.</summary>
public class FighterPhysicsTests
{
    [Fact]
    public void A_fighter_left_alone_stands_for_30_seconds()
    {
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero);
        var hips = Hips(fighter);
        var rest = hips.Position.Y;
        var (low, high) = (rest, rest);

        // At 0.02 s a frame, 30 s are 1500 steps. Sampling after each one catches a sag or a hop
        // that has recovered by the end, which a single last reading would miss.
        for (var i = 0; i < scene.Host.FramesFor(30f); i++)
        {
            scene.Run(1);
            low = MathF.Min(low, hips.Position.Y);
            high = MathF.Max(high, hips.Position.Y);
        }

        // Both extremes must stay within 15% of rest: for a pelvis at 1 m, between 0.85 m and 1.15
        // m.
        Assert.InRange(low, rest * 0.85f, rest * 1.15f);
        Assert.InRange(high, rest * 0.85f, rest * 1.15f);
        Assert.True(Head(fighter).Position.Y > rest * 1.6f, "the head should still be on top");
        Assert.False(fighter.IsDead);
    }

    [Fact]
    public void A_pushed_fighter_travels_and_stays_up()
    {
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero);
        fighter.SetRootRotationByDirection(Vector3.UnitX);
        // Half a second to settle, so that the rest height and the start position come from a
        // standing fighter and not from the pose it was placed in.
        scene.Run(25);
        var hips = Hips(fighter);
        var rest = hips.Position.Y;
        var start = hips.Position;
        var low = rest;

        for (var i = 0; i < 75; i++)
        {
            // The push is given again before each of the 75 steps, 1.5 s in all.
            fighter.Move(new Vector3(1000f, 0f, 0f));
            scene.Run(1);
            low = MathF.Min(low, hips.Position.Y);
        }

        // Read straight after the last pushed step: the 100 steps that follow run without a push,
        // and the speed would then no longer show what the push achieved.
        var pushedSpeed = fighter.SpineRigidbody.Velocity.X;
        for (var i = 0; i < 100; i++)
        {
            scene.Run(1);
            low = MathF.Min(low, hips.Position.Y);
        }

        Assert.True(hips.Position.X - start.X > 2f, $"travelled {hips.Position.X - start.X} m");
        Assert.True(pushedSpeed > 1f, $"speed under the push {pushedSpeed}");
        // The lowest point covers the push and the 2 s after it, so a dip to just above 70% of
        // rest is allowed on the way, while the final height must be back within 15%.
        Assert.True(low > rest * 0.7f, $"pelvis went down to {low / rest:P0}");
        Assert.InRange(hips.Position.Y, rest * 0.85f, rest * 1.15f);
        Assert.True(Head(fighter).Position.Y > rest * 1.6f, "the head should still be on top");
    }

    [Fact]
    public void A_fighter_whose_legs_are_cut_falls()
    {
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero);
        scene.Run(25);
        var hips = Hips(fighter);
        var rest = hips.Position.Y;
        var broken = new List<string>();
        // Subscribed before the cut, so that joints breaking during the call itself are recorded
        // too.
        fighter.ControlDestructibleVoxelRagdoll.ActiveRagdollController.OnBrokenJoint += j => broken.Add(j.Name);

        foreach (var leg in new[] { "LeftUpperLeg", "RightUpperLeg" })
        {
            Bone(fighter, leg).DestructAllParts(null);
        }

        scene.Run(150);

        Assert.Contains("LeftUpperLeg", broken);
        // Only the upper legs are destructed directly, so the break of a lower leg has to follow
        // from the loss of the bone above it.
        Assert.Contains("RightLowerLeg", broken);
        Assert.True(hips.Position.Y < rest * 0.5f, $"the pelvis is still at {hips.Position.Y / rest:P0}");
        Assert.True(fighter.ControlDestructibleVoxelRagdoll.ActiveRagdollController.AliveLowerBodyActiveRagdollJointsRate < 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blade_swung_into_another_fighter_damages_its_chunks_only_while_attacking(bool attacking)
    {
        using var scene = new FighterScene();
        // The two start 1.1 m apart on the X axis and are turned to face each other.
        var left = scene.Add(new Vector3(-0.55f, 0f, 0f));
        var right = scene.Add(new Vector3(0.55f, 0f, 0f));
        left.SetRootRotationByDirection(Vector3.UnitX);
        right.SetRootRotationByDirection(-Vector3.UnitX);
        TemplateSettings.Set(left, "_shoulderAttackingHorizontalShakeSpeed", 8f);
        TemplateSettings.Set(left, "_shoulderAttackingVerticalShakeSpeed", 5f);
        var hits = new List<(Character Other, DestructibleVoxelParts Part)>();
        // The handler itself applies the damage, so if the event is never raised the right fighter
        // must keep its full voxel count, as the case without attacking checks.
        left.OnAttackToVoxelParts += (other, weapon, part, isAttacking) =>
        {
            hits.Add((other, part));
            other.ApplyDamage(left, weapon, part, weapon.AttackingDamageValue, isAttacking);
        };
        var alive = right.ControlDestructibleVoxelSkinnedMesh.AliveVoxelsCount;

        for (var i = 0; i < 150; i++)
        {
            left.SetIsAttacking(attacking);
            scene.Run(1);
        }

        // Required in both cases: without a contact, an empty hit list would only show that the
        // fighters never met.
        Assert.True(left.IsContactingOtherCharacter);
        if (attacking)
        {
            Assert.NotEmpty(hits);
            Assert.All(hits, h => Assert.Same(right, h.Other));
            Assert.Contains(hits, h => h.Part.HitPoint < h.Part.MaxHitPoint || h.Part.IsDestructed);
        }
        else
        {
            Assert.Empty(hits);
            Assert.Equal(alive, right.ControlDestructibleVoxelSkinnedMesh.AliveVoxelsCount);
        }
    }

    [Fact]
    public void A_blade_touching_its_own_body_raises_nothing()
    {
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero);
        fighter.SetIsAttacking(true);
        var hits = 0;
        fighter.OnAttackToVoxelParts += (_, _, _, _) => hits++;
        var weapon = fighter.Weapons[0];
        var ownChunk = fighter.ControlDestructibleVoxelSkinnedMesh.VoxelParts[0].Collider!;

        // The weapon's callback is invoked by hand with a chunk of the same fighter, so the test
        // need not wait for the blade to swing into its own body. Attacking is already on, so an
        // idle blade cannot explain the zero.
        weapon.OnAttacked!(weapon, ownChunk, weapon.GetComponentInChildren<Collider>());

        Assert.Equal(0, hits);
    }

    /// <summary>
    /// Relies on the order of the list: entry 0 has to be the pelvis, whose height the standing and
    /// falling checks use.
    /// </summary>
    private static Transform Hips(Character fighter) => fighter.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints[0].Transform;

    private static Transform Head(Character fighter) => fighter.ControlDestructibleVoxelRagdoll.ActiveRagdollController.FindBoneTransform(HumanBodyBones.Head)!;

    /// <summary>
    /// Single throws if no bone or several bones have the name, so a wrong name cannot leave a leg
    /// uncut unnoticed.
    /// </summary>
    private static DestructibleVoxelBone Bone(Character fighter, string name) =>
        fighter.ControlDestructibleVoxelSkinnedMesh.VoxelBones.Single(b => b.Name == name);
}
