/*
 * Follows a single chunk from standing part to loose debris, mostly on a static row of three.
 * Damage lowers its hit points and raises either the damaged or the destroyed event; destruction
 * moves it out of the body and turns it into a free rigidbody with a trail. The tests cover that
 * switch, the shown hit point rate, the delayed hiding and the cleanup when the body goes first.
 * Events and flags are checked right after the call, velocities and hiding only after time has
 * passed.
 */
using System.Numerics;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Voxel;

public sealed class DestructibleVoxelPartsTests
{
    /// <summary>A row of three props chunks on the ground plane: 0 - 1 - 2.</summary>
    private static (DestructibleVoxelStaticMesh Mesh, DestructibleVoxelParts[] Parts) Row(VoxelScene scene)
    {
        var body = TestVoxelBody.Static();
        body.Voxel(0, 0, 0);
        body.Voxel(1, 0, 0);
        body.Voxel(2, 0, 0);
        var root = body.Link().Instantiate();
        var mesh = root.GetComponent<DestructibleVoxelStaticMesh>()!;
        return (mesh, mesh.VoxelParts.ToArray());
    }

    /// <summary>
    /// Reaching zero exactly is enough to destroy, and 150 is clamped to zero instead of going
    /// negative. At 99.5 half a point remains and the chunk stands; zero damage is still reported
    /// as damage.
    /// </summary>
    [Theory]
    [InlineData(100f, true, false)]
    [InlineData(150f, true, false)]
    [InlineData(99.5f, false, true)]
    [InlineData(0f, false, true)]
    public void Damage_destroys_at_zero_hit_points_otherwise_it_is_reported(float damage, bool destroyed, bool damagedRaised)
    {
        using var scene = new VoxelScene();
        var (_, parts) = Row(scene);
        var damaged = 0;
        parts[1].OnDamaged += (_, _) => damaged++;

        var result = parts[1].ApplyDamage(new DamageData { Damage = damage });

        Assert.Equal(destroyed, result);
        Assert.Equal(destroyed, parts[1].IsDestructed);
        Assert.Equal(damagedRaised ? 1 : 0, damaged);
        Assert.Equal(Math.Max(0f, 100f - damage), parts[1].HitPoint);
        var shown = parts[1].MeshRenderer!.PropertyBlock.GetFloat(DestructibleVoxelParts.HitPointRateProperty);
        // A destroyed chunk shows a full rate of 1 although its hit points are 0. One that stands
        // shows what is left, for example 0.5 / 100 = 0.005.
        Assert.Equal(destroyed ? 1f : (100f - damage) / 100f, shown, 5);
    }

    [Fact]
    public void A_destroyed_chunk_leaves_its_body_as_a_visible_dynamic_body_under_the_physics_root()
    {
        using var scene = new VoxelScene();
        var (mesh, parts) = Row(scene);
        // Hidden beforehand, so the renderer being enabled later proves that destruction makes the
        // chunk visible.
        parts[1].SetVisibility(false);
        DamageData? heard = null;
        parts[1].OnDestructed += (_, record) => heard = record;
        var hit = new DamageData { Damage = 100f, Force = new Vector3(0f, 0f, 5f), ForceMode = ForceMode.VelocityChange };

        parts[1].ApplyDamage(hit);

        var obj = parts[1].GameObject;
        Assert.Same(hit, heard);
        Assert.Equal(GameObject.UntaggedTag, obj.Tag);
        Assert.Same(scene.PhysicsRoot!.Transform, obj.Transform.Parent);
        Assert.False(parts[1].Rigidbody!.IsKinematic);
        Assert.True(parts[1].Rigidbody!.UseGravity);
        Assert.False(parts[1].Collider!.IsTrigger);
        Assert.True(parts[1].MeshRenderer!.Enabled);
        Assert.True(parts[1].TrailRenderer!.Enabled);
        // The neighbour keeps the parts tag, so only the loose chunk drops out of whatever is
        // selected by that tag.
        Assert.Equal(VoxelBodyTemplate.PartsTagName, parts[0].GameObject.Tag);

        scene.Steps(1);
        Assert.True(parts[1].Rigidbody!.Velocity.Z > 4f, $"thrown at {parts[1].Rigidbody!.Velocity}");
        Assert.True(parts[0].Rigidbody!.IsKinematic);
        Assert.Equal(2, mesh.AliveVoxelPartsCount);
    }

    [Fact]
    public void A_loose_chunk_trails_with_its_bodys_trail_settings_and_a_standing_one_draws_no_trail()
    {
        using var scene = new VoxelScene();
        var (_, parts) = Row(scene);

        parts[1].Destruct(null);

        var trail = parts[1].TrailRenderer!;
        Assert.True(trail.Enabled);
        Assert.Equal(0.04f, trail.StartWidth);
        Assert.Equal(0f, trail.EndWidth);
        Assert.Equal(0.15f, trail.Time);
        Assert.Equal(0.1f, trail.MinVertexDistance);
        Assert.NotNull(trail.SharedMaterial);
        // The registry must hold no other trail renderer: those of the two standing chunks may not
        // take part in drawing at all.
        Assert.DoesNotContain(RenderRegistry.Of(scene.Host.Scene).Renderers, r => r is TrailRenderer && r != trail);
    }

    [Fact]
    public void A_loose_chunk_that_outlives_its_body_is_left_by_the_body_and_by_its_old_neighbours()
    {
        using var scene = new VoxelScene();
        var (mesh, parts) = Row(scene);
        // Destruction moves the chunk under the physics root, which is why it survives when the
        // body's object is destroyed.
        parts[0].Destruct(null);
        // Confirms that handlers and watchers are present first; without this the empty results at
        // the end would prove nothing.
        Assert.NotNull(parts[0].OnDestructed);
        Assert.NotEmpty(parts[0].Watchers);

        GameObject.DestroyImmediate(mesh.GameObject);

        Assert.False(parts[0].GameObject.IsDestroyed);
        Assert.Null(parts[0].OnDestructed);
        Assert.Null(parts[0].OnDamaged);
        Assert.Empty(parts[0].Watchers);
    }

    [Fact]
    public void Without_a_physics_root_a_destroyed_chunk_goes_under_the_bodys_physics_parent()
    {
        using var scene = new VoxelScene(physicsRoot: false);
        var parent = new GameObject("Debris").Transform;
        var body = TestVoxelBody.Static();
        body.Voxel(0, 0, 0);
        var root = body.Link().Instantiate();
        var mesh = root.GetComponent<DestructibleVoxelStaticMesh>()!;
        // PhysicsParent is the fallback used when the scene has no physics root. It has to be set
        // before the chunk is destroyed, since the move happens in that call.
        mesh.Initialize(new DestructibleVoxelStaticMeshAttributes { PhysicsParent = parent }, null);

        mesh.VoxelParts[0].Destruct(null);

        Assert.Same(parent, mesh.VoxelParts[0].Transform.Parent);
    }

    [Fact]
    public void A_bare_damage_value_destroys_without_force_and_without_a_record()
    {
        using var scene = new VoxelScene();
        var (_, parts) = Row(scene);
        var heard = new List<DamageData?>();
        parts[1].OnDestructed += (_, record) => heard.Add(record);

        Assert.True(parts[1].ApplyDamage(100f));
        scene.Steps(1);

        // The event is raised once, with null in place of a record, so handlers must accept a
        // missing one.
        Assert.Equal([null], heard);
        var velocity = parts[1].Rigidbody!.Velocity;
        // Only X and Z are compared, because gravity already pulls the loose chunk down in Y.
        Assert.True(MathF.Abs(velocity.X) + MathF.Abs(velocity.Z) < 1e-3f, $"pushed: {velocity}");
    }

    [Fact]
    public void A_destroyed_chunk_hides_after_its_delay()
    {
        using var scene = new VoxelScene();
        var (_, parts) = Row(scene);
        parts[1].Destruct(null);

        // The two waits bracket the delay: visible after 3.9 s, hidden after 4.1 s, with the trail
        // going out together with the mesh.
        scene.Seconds(3.9f);
        Assert.True(parts[1].MeshRenderer!.Enabled);
        scene.Seconds(0.2f);
        Assert.False(parts[1].MeshRenderer!.Enabled);
        Assert.False(parts[1].TrailRenderer!.Enabled);
    }

    [Fact]
    public void Damage_after_destruction_still_counts_and_is_shown()
    {
        using var scene = new VoxelScene();
        var (_, parts) = Row(scene);
        parts[1].ApplyDamage(60f);
        // Destruct leaves the hit points alone: 60 damage left 40, and the later 10 makes 30.
        parts[1].Destruct(null);
        var damaged = 0;
        parts[1].OnDamaged += (_, _) => damaged++;

        // Returns false because hit points remain above zero; the result speaks of this damage,
        // not of whether the chunk is already destroyed.
        Assert.False(parts[1].ApplyDamage(10f));

        Assert.True(parts[1].IsDestructed);
        Assert.Equal(30f, parts[1].HitPoint);
        Assert.Equal(0.3f, parts[1].MeshRenderer!.PropertyBlock.GetFloat(DestructibleVoxelParts.HitPointRateProperty), 5);
        Assert.Equal(1, damaged);
    }

    [Fact]
    public void An_empty_line_is_never_cut()
    {
        using var scene = new VoxelScene();
        var (_, parts) = Row(scene);
        parts[1].Destruct(null);
        // Chunks in this row have no line, and a line of nothing must not count as fully destroyed
        // even though the chunk itself is gone.
        Assert.False(parts[1].IsSameLineDestructed());
    }

    [Fact]
    public void A_chunk_of_a_static_body_has_no_parent_joint()
    {
        using var scene = new VoxelScene();
        var (_, parts) = Row(scene);
        // With no bones to climb, the search ends in null whatever the number of steps.
        Assert.Null(parts[0].FindParentJoint(5));
    }
}
