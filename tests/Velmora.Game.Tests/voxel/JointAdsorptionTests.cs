/*
 * Checks how a chunk broken off one fighter flies to a joint of another and becomes part of that
 * body. LooseChunk breaks a chest chunk off the loser, StartAdsorptionJoint or an AdsorptionTimer
 * sends it towards the taker, and Run moves the scene forward so the flight can be observed midway
 * and at its end. Ownership changes on arrival, not at the start, which is why the tests compare
 * the owner only after the long run. Other cases interrupt the flight, kill the new owner or leave
 * adsorption disabled.
 */
using System.Numerics;
using ActiveRagdoll;
using Game;
using MeshVoxelization;
using Velmora.Engine;
using Velmora.Game.Tests.combat;

namespace Velmora.Game.Tests.voxel;

public sealed class JointAdsorptionTests : IDisposable
{
    private readonly FighterScene _scene = new();
    private readonly Character _loser;
    private readonly Character _taker;

    /// <summary>
    /// xUnit builds a new instance for each test, so the two fighters start whole, six units apart,
    /// and damage from one test cannot reach the next.
    /// </summary>
    public JointAdsorptionTests()
    {
        _loser = _scene.Add(new Vector3(-3f, 0f, 0f));
        _taker = _scene.Add(new Vector3(3f, 0f, 0f));
        _scene.Run(3);
    }

    public void Dispose() => _scene.Dispose();

    private DestructibleVoxelSkinnedMesh TakerMesh => _taker.ControlDestructibleVoxelSkinnedMesh;

    [Fact]
    public void A_loose_chunk_flies_to_another_bodys_joint_and_joins_that_body()
    {
        var chunk = LooseChunk(adsorption: true);
        var joint = Joint(_taker, "Chest");
        var voxelsBefore = TakerMesh.AliveVoxelsCount;

        chunk.StartAdsorptionJoint(null, joint);
        // Two runs are enough to start the flight but too few to finish it, so the flags and the
        // distance are read in mid-air.
        _scene.Run(2);
        Assert.True(chunk.IsAdsorbing);
        Assert.False(chunk.Rigidbody!.UseGravity);
        var far = Vector3.Distance(chunk.Rigidbody.Position, joint.Transform.Position);

        _scene.Run(60);

        Assert.False(chunk.IsAdsorbing);
        Assert.True(Vector3.Distance(chunk.Rigidbody.Position, joint.Transform.Position) < far);
        Assert.Same(TakerMesh, chunk.OwnerDestructibleVoxelMesh);
        Assert.Same(joint.DestructibleVoxelBone, chunk.ParentVoxelBone);
        Assert.Same(joint.Transform, chunk.Transform.Parent);
        Assert.Contains(chunk, TakerMesh.AliveVoxelParts);
        Assert.Equal(voxelsBefore + chunk.VoxelsCount, TakerMesh.AliveVoxelsCount);
        // The chunk changes owner but keeps the tag from the loser's part settings; only the
        // owner, bone, parent and voxel count follow the taker.
        Assert.Equal(_loser.ControlDestructibleVoxelSkinnedMesh.DestructibleVoxelPartsAttributes.TagName, chunk.GameObject.Tag);
        Assert.True(chunk.Rigidbody.IsKinematic);
        Assert.False(chunk.MeshRenderer!.Enabled);
        Assert.True(chunk.IsDestructed);
    }

    [Fact]
    public void A_joined_chunk_falls_free_when_its_new_body_dies()
    {
        var chunk = LooseChunk(adsorption: true);
        chunk.StartAdsorptionJoint(null, Joint(_taker, "Chest"));
        _scene.Run(60);
        Assert.True(chunk.Rigidbody!.IsKinematic);

        _taker.ControlDestructibleVoxelRagdoll.Dead();
        // Taken before the scene moves on, so the last assertion measures only the fall after
        // death.
        var height = chunk.Rigidbody.Position.Y;
        _scene.Run(30);

        Assert.False(chunk.Rigidbody.IsKinematic);
        Assert.True(chunk.Rigidbody.UseGravity);
        Assert.NotSame(_taker.Transform.Root, chunk.Transform.Root);
        Assert.True(chunk.Rigidbody.Position.Y < height);
    }

    [Fact]
    public void A_chunk_on_its_way_to_a_body_that_dies_meanwhile_falls_free_instead_of_joining()
    {
        var chunk = LooseChunk(adsorption: true);
        chunk.StartAdsorptionJoint(null, Joint(_taker, "Chest"));
        _scene.Run(2);

        _taker.ControlDestructibleVoxelRagdoll.Dead();
        _scene.Run(60);

        Assert.False(chunk.IsAdsorbing);
        // The death comes before arrival, so the hand-over never happens and the loser is still
        // the recorded owner.
        Assert.Same(_loser.ControlDestructibleVoxelSkinnedMesh, chunk.OwnerDestructibleVoxelMesh);
        Assert.DoesNotContain(chunk, TakerMesh.AliveVoxelParts);
        Assert.False(chunk.Rigidbody!.IsKinematic);
        Assert.True(chunk.Rigidbody.UseGravity);
    }

    [Fact]
    public void A_joint_broken_during_the_move_hands_the_chunk_to_another_live_bone()
    {
        var chunk = LooseChunk(adsorption: true);
        var hand = Joint(_taker, "LeftHand");
        chunk.StartAdsorptionJoint(null, hand);
        _scene.Run(2);

        // Emptying the target bone in mid-flight forces a new choice on arrival. The test accepts
        // another bone of the taker, provided that it still has parts.
        hand.DestructibleVoxelBone!.DestructAllParts(null);
        _scene.Run(60);

        Assert.Same(TakerMesh, chunk.OwnerDestructibleVoxelMesh);
        Assert.NotNull(chunk.ParentVoxelBone);
        Assert.False(chunk.ParentVoxelBone!.IsEmptyParts);
    }

    [Fact]
    public void Without_adsorption_enabled_the_chunk_keeps_falling()
    {
        var chunk = LooseChunk(adsorption: false);

        chunk.StartAdsorptionJoint(null, Joint(_taker, "Chest"));
        _scene.Run(10);

        Assert.False(chunk.IsAdsorbing);
        Assert.True(chunk.Rigidbody!.UseGravity);
        Assert.Same(_loser.ControlDestructibleVoxelSkinnedMesh, chunk.OwnerDestructibleVoxelMesh);
    }

    [Fact]
    public void The_adsorption_timer_sends_its_loose_chunk_to_the_target_character_when_it_ends()
    {
        var chunk = LooseChunk(adsorption: true);
        var timer = chunk.GetComponent<AdsorptionTimer>()!;

        timer.StartTimer(_taker);
        // Brackets the timer's length: still running after 45, ended by 55. The chunk must already
        // be flying at 55 yet not have arrived, so changing the duration or flight time can break
        // these checks.
        _scene.Run(45);
        Assert.True(timer.IsStarted);
        Assert.False(chunk.IsAdsorbing);
        _scene.Run(10);
        Assert.False(timer.IsStarted);
        Assert.True(chunk.IsAdsorbing);
        _scene.Run(60);

        Assert.Same(TakerMesh, chunk.OwnerDestructibleVoxelMesh);
    }

    private DestructibleVoxelParts LooseChunk(bool adsorption)
    {
        var mesh = _loser.ControlDestructibleVoxelSkinnedMesh;
        // Set before the chunk breaks off, so the setting is in place for both the destruction and
        // the later request to fly.
        mesh.DestructibleVoxelPartsAttributes.EnabledAdsorption = adsorption;
        // Single throws unless exactly one bone has this name, so a changed skeleton fails here
        // rather than in an assertion.
        var chunk = mesh.VoxelBones.Single(b => b.Name == "Chest").VoxelParts[0];
        chunk.Destruct(null);
        _scene.Run(1);
        return chunk;
    }

    private static ActiveRagdollJoint Joint(Character character, string name) =>
        character.ControlDestructibleVoxelRagdoll.ActiveRagdollJoints.Single(j => j.Name == name);
}
