/*
 * Covers Character at three levels: its static helpers called directly, a bare component on a
 * HeadlessHost for calculations, and complete fighters in a FighterScene for turning, contact,
 * animation and damage. Settings and parts without public access are reached by field name through
 * TemplateSettings. The physical tests usually let the fighters settle for some frames before
 * taking a baseline, then act, run on and compare.
 */
using System.Numerics;
using ActiveRagdoll;
using Game;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

public class CharacterTests
{
    /// <summary>
    /// Angles are measured from +Z and grow towards +X. The last case has no direction at all and
    /// must still give a defined angle, 90, the same as for +X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(0f, 0f, 0f, 90f)]
    public void Root_angle_faces_the_direction(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, Character.RootAngleForDirection(new Vector3(x, y, z)), 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    public void Root_rotations_turn_the_physical_body_to_face_their_direction(float x, float z)
    {
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero);
        // Each case has exactly one non-zero axis, which decides the setter to be tested.
        if (z == 0f)
        {
            fighter.SetRootRotationX(x);
        }
        else
        {
            fighter.SetRootRotationZ(z);
        }

        // The physical body is driven round over many steps and does not snap to the angle, hence
        // the long run.
        scene.Run(100);

        var hips = fighter.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints[0].Transform;
        var facing = Vector3.Normalize(hips.Forward with { Y = 0f });
        // A dot product above 0.95 allows the facing to be about 18 degrees off.
        Assert.True(Vector3.Dot(facing, new Vector3(x, 0f, z)) > 0.95f, $"facing {facing}");
        Assert.Equal(fighter.ControlDestructibleVoxelRagdoll.ActiveRagdollController.ActiveRagdollJoints[0].Rigidbody!.Position.Y, hips.Position.Y, 3);
    }

    /// <summary>
    /// Speed 2.5 in the range 0 to 5 gives 0.5, and 9 is capped at the maximum of 1. Speed 0.5 lies
    /// below the minimum of 1 and gives the lowest play speed, 0.2. In the last case the range has
    /// no width, and even speed 7 gives the minimum play speed, 0.3, not the maximum.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, 1f, 2.5f, 0.5f)]
    [InlineData(0f, 5f, 0f, 1f, 9f, 1f)]
    [InlineData(1f, 3f, 0.2f, 1.2f, 0.5f, 0.2f)]
    [InlineData(2f, 2f, 0.3f, 0.9f, 7f, 0.3f)]
    public void Lower_body_play_speed_follows_the_spine_speed(float minMove, float maxMove, float minPlay, float maxPlay, float speed, float expected)
    {
        using var host = new HeadlessHost();
        var character = new GameObject("c").AddComponent<Character>();
        // The fields are named by strings, so renaming one in Character has to be repeated here.
        TemplateSettings.Set(character, "_lowerBodyAnimationMinMoveSpeed", minMove);
        TemplateSettings.Set(character, "_lowerBodyAnimationMaxMoveSpeed", maxMove);
        TemplateSettings.Set(character, "_lowerBodyAnimationMinPlaySpeed", minPlay);
        TemplateSettings.Set(character, "_lowerBodyAnimationMaxPlaySpeed", maxPlay);

        Assert.Equal(expected, character.LowerBodyPlaySpeed(speed), 4);
    }

    [Fact]
    public void Bounds_count_only_when_tagged_and_a_child_of_a_character()
    {
        using var host = new HeadlessHost();
        var character = new GameObject("c").AddComponent<Character>();
        // The tagged child meets both conditions; each of the next two objects misses exactly one,
        // so neither the tag nor the parent alone can pass.
        var bounds = new GameObject("b", character.Transform) { Tag = Character.CharacterBoundsTag };
        var untagged = new GameObject("u", character.Transform);
        var orphan = new GameObject("o") { Tag = Character.CharacterBoundsTag };

        Assert.True(Character.TryGetComponentByTag(bounds, out var found));
        Assert.Same(character, found);
        Assert.False(Character.TryGetComponentByTag(untagged, out _));
        Assert.False(Character.TryGetComponentByTag(orphan, out _));
    }

    [Fact]
    public void A_fighter_attacking_with_nobody_in_range_keeps_its_hand_targets()
    {
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero);
        var target = TemplateSettings.Get(fighter, "_rightHandIKTargetController") as IKTargetController;
        scene.Run(10);
        // Read after ten frames, once the starting pose has settled, because the comparison below
        // is exact.
        var before = target!.ChaseTarget.LocalPosition;

        // Attacking alone must not move the hand target; that takes an opponent in range.
        fighter.SetIsAttacking(true);
        scene.Run(50);

        Assert.False(fighter.IsContactingOtherCharacter);
        Assert.Equal(before, target.ChaseTarget.LocalPosition);
    }

    [Fact]
    public void With_two_opponents_in_range_one_leaving_keeps_the_contact_with_the_other()
    {
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero);
        var stays = scene.Add(new Vector3(1f, 0f, 0f));
        var leaves = scene.Add(new Vector3(-1f, 0f, 0f));
        // The opponents stand one unit to either side, near enough for contact to be made within
        // these frames.
        scene.Run(10);
        Assert.True(fighter.IsContactingOtherCharacter);

        // Pushed well out of the range, while the other stands still beside the fighter.
        for (var i = 0; i < 150 && Vector3.Distance(leaves.SpinePosition, fighter.SpinePosition) < 2.5f * FighterFactory.AttackRangeRadius; i++)
        {
            // Pushed anew each frame until it is 2.5 attack radii away, for 150 frames at most.
            leaves.Move(new Vector3(-3000f, 0f, 0f));
            scene.Run(1);
        }

        // Repeats the loop's condition, so that running out of frames fails here and the contact
        // check is not passed by an opponent that never left.
        Assert.True(Vector3.Distance(leaves.SpinePosition, fighter.SpinePosition) >= 2.5f * FighterFactory.AttackRangeRadius);
        Assert.True(fighter.IsContactingOtherCharacter);

        // Covers the other way of losing contact: the last opponent is destroyed in place instead
        // of walking out of range. Two frames let the removal take effect.
        GameObject.Destroy(stays.Transform.Root.GameObject);
        scene.Run(2);
        Assert.False(fighter.IsContactingOtherCharacter);
    }

    [Fact]
    public void The_end_of_the_damage_animation_is_logged_with_the_owner()
    {
        using var scene = new FighterScene();
        var fighter = scene.Add(Vector3.Zero);
        // The log line names the owner by its object, so any component on an object called Owner
        // will do.
        fighter.SetOwnerParticipant(new GameObject("Owner").AddComponent<Marker>());
        var lines = new List<string>();
        void Listen(LogEntry entry) => lines.Add(entry.Message);
        Log.Received += Listen;

        // Starts the damage state directly, without a hit. Thirty frames are enough for it to end,
        // log once and return the layer to guard.
        fighter.ControlDestructibleVoxelRagdoll.Animator!.Play(FighterAnimatorController.DamageState, FighterAnimatorController.UpperBodyLayer);
        scene.Run(30);
        Log.Received -= Listen;

        Assert.Single(lines, l => l == "[Character.OnEndedDamageAnimation] owner participant: Owner");
        Assert.Equal(FighterAnimatorController.GuardState, fighter.ControlDestructibleVoxelRagdoll.Animator.Layers[FighterAnimatorController.UpperBodyLayer].CurrentState!.Name);
    }

    /// <summary>
    /// Both cases must take the same hit points; only the one with the flag set may also throw the
    /// fighter back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ApplyDamage_takes_hit_points_and_a_blow_away_hit_knocks_body_and_nearest_joint_from_the_weapon(bool isStopMove)
    {
        using var scene = new FighterScene();
        var attacker = scene.Add(new Vector3(-1.5f, 0f, 0f));
        var target = scene.Add(new Vector3(1.5f, 0f, 0f));
        // Set explicitly so that both pushes stand out clearly from the ordinary swaying of a
        // balanced ragdoll.
        TemplateSettings.Set(target, "_blownAwayForceToSpineWhenReceivedDamage", 20000f);
        TemplateSettings.Set(target, "_blownAwayForceToJointWhenReceivedDamage", 8000f);
        scene.Run(25);
        var weapon = attacker.Weapons[0];
        // Chosen by bone name so that the joint found from this part is known in advance: it has
        // to be the lower arm.
        var part = target.ControlDestructibleVoxelSkinnedMesh.VoxelParts.First(p => p.ParentVoxelBone?.Name == "LeftLowerArm");
        var joint = (ActiveRagdollJoint)part.FindParentJoint(5)!;
        var received = new List<bool>();
        target.OnReceivedDamage += received.Add;
        var hitPoint = part.HitPoint;
        // The fighter is rarely quite still, so the velocities before the hit are kept and only
        // the change is judged.
        var spineBefore = target.SpineRigidbody.Velocity;
        var jointBefore = joint.Rigidbody!.Velocity;

        target.ApplyDamage(attacker, weapon, part, 5f, isStopMove);
        scene.Run(1);

        Assert.Equal("LeftLowerArm", joint.Name);
        Assert.Equal(hitPoint - 5f, part.HitPoint, 3);
        // A blow-away hit is reported twice, first with false like any other hit and then with
        // true; a plain hit stops after the first.
        Assert.Equal(isStopMove ? new[] { false, true } : new[] { false }, received);
        // The push is measured along the horizontal line from the weapon to the spine, so falling
        // or bouncing does not count.
        var away = Vector3.Normalize((target.SpinePosition - weapon.MoveAnchor.Position) with { Y = 0f });
        var spinePush = Vector3.Dot(target.SpineRigidbody.Velocity - spineBefore, away);
        var jointPush = Vector3.Dot(joint.Rigidbody.Velocity - jointBefore, away);
        if (isStopMove)
        {
            Assert.True(spinePush > 0.5f, $"spine pushed {spinePush}");
            Assert.True(jointPush > 0.5f, $"joint pushed {jointPush}");
        }
        else
        {
            Assert.True(MathF.Abs(spinePush) < 0.3f, $"spine pushed {spinePush}");
        }
    }

    private sealed class Marker : Component
    {
    }
}
