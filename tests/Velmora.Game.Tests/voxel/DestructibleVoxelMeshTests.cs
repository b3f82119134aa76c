/*
 * Checks the body as a whole: when it dies, what it reports, how it bursts debris and when a
 * severed limb falls. Static bodies die by the share of chunks still standing, skinned ones by the
 * loss of their bones. Some deaths and cuts are decided during a scene step and not in the call
 * that destroys a chunk, so those tests step the scene before asserting. Particle tests look
 * straight into the body's pool to see which objects are playing and where.
 */
using System.Numerics;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Voxel;

public sealed class DestructibleVoxelMeshTests
{
    /// <summary>
    /// In each case death leaves two chunks: 2/10 = 0.2, 2/11 = 0.18 and 2/14 = 0.14. One loss
    /// fewer leaves three, at best 3/14 = 0.21, and the body lives, so a share of exactly 0.2
    /// already counts as dead.
    /// </summary>
    [Theory]
    [InlineData(10, 8)]
    [InlineData(11, 9)]
    [InlineData(14, 12)]
    public void A_static_body_dies_exactly_when_its_standing_voxels_reach_the_threshold(int voxels, int lossesToDie)
    {
        using var scene = new VoxelScene();
        var body = TestVoxelBody.Static();
        for (var i = 0; i < voxels; i++)
        {
            body.Voxel(2 * i, 0, 0);
        }

        var mesh = body.Link().Instantiate().GetComponent<DestructibleVoxelStaticMesh>()!;
        var deaths = 0;
        mesh.OnDead += _ => deaths++;
        var hit = new DamageData { Damage = 100f, Force = new Vector3(0f, 0f, 3f), ForceMode = ForceMode.VelocityChange };

        // Stops one loss short of death, so the assertion after the loop pins the lower side of
        // the threshold.
        for (var i = 0; i < lossesToDie - 1; i++)
        {
            mesh.VoxelParts[i].ApplyDamage(hit);
        }

        Assert.False(mesh.IsDead);
        var heard = new List<DamageData?>();
        // Listens only to chunks that are never hit. They fall in the sweep that follows death,
        // and the null records show that the fatal hit's force is not passed on to them.
        foreach (var parts in mesh.VoxelParts.Skip(lossesToDie))
        {
            parts.OnDestructed += (_, record) => heard.Add(record);
        }

        mesh.VoxelParts[lossesToDie - 1].ApplyDamage(hit);

        Assert.True(mesh.IsDead);
        Assert.Equal(1, deaths);
        Assert.All(mesh.VoxelParts, p => Assert.True(p.IsDestructed));
        Assert.Equal(voxels - lossesToDie, heard.Count);
        Assert.All(heard, Assert.Null);
        Assert.Equal(0f, mesh.VoxelPartsRate);
    }

    [Fact]
    public void Losing_the_last_bone_kills_the_body_without_a_damage_burst()
    {
        using var scene = new VoxelScene();
        var body = TestVoxelBody.Skinned();
        body.Bone("Hips", -1, Vector3.Zero);
        body.Voxel(0, 0, 0, 0);
        var mesh = body.Link().Instantiate().GetComponent<DestructibleVoxelSkinnedMesh>()!;
        mesh.Initialize(null, null, null);
        var lost = new List<DestructibleVoxelParts>();
        mesh.OnDestructedParts += lost.Add;

        // A single chunk on a single bone makes this one hit destroy the chunk, the bone and the
        // body in one call.
        mesh.VoxelParts[0].ApplyDamage(new DamageData { Damage = 100f });

        Assert.True(mesh.IsDead);
        // The chunk must be reported once, even though the death that follows sweeps the same
        // body.
        Assert.Equal([mesh.VoxelParts[0]], lost);
        Assert.DoesNotContain(mesh.ParticlesPool!.PoolObjects, p => p.IsPlaying);
    }

    [Fact]
    public void Damage_and_losses_burst_debris_from_the_pool_and_a_busy_particle_is_skipped()
    {
        using var scene = new VoxelScene();
        // Two particles are enough to fill the pool with the first two hits and leave none for the
        // third.
        var figure = new TestFigure(settings: new DestructibleVoxelSkinnedMeshAttributes { ParticlePoolCont = 2 });
        var pool = figure.Mesh.ParticlesPool!;
        var hips = figure.PartsOf(TestFigure.Hips);

        // Damage of 10 leaves the chunk standing. The burst is placed at the record's hit
        // position, while the bare value further down has none and falls back to the chunk's
        // centre.
        hips[0].ApplyDamage(new DamageData { Damage = 10f, HitPosition = new Vector3(5f, 6f, 7f) });
        Assert.True(pool.PoolObjects[0].IsPlaying);
        Assert.Equal(new Vector3(5f, 6f, 7f), pool.PoolObjects[0].Transform.Position);

        hips[1].ApplyDamage(10f);
        Assert.True(pool.PoolObjects[1].IsPlaying);
        Assert.Equal(hips[1].WorldCenterPosition, pool.PoolObjects[1].Transform.Position);

        // Both are still playing: the third emission is dropped, the first keeps its place.
        hips[2].ApplyDamage(10f);
        Assert.Equal(new Vector3(5f, 6f, 7f), pool.PoolObjects[0].Transform.Position);
    }

    [Fact]
    public void Death_bursts_from_surviving_bones_before_they_are_swept()
    {
        using var scene = new VoxelScene();
        var figure = new TestFigure(settings: new DestructibleVoxelSkinnedMeshAttributes { ParticlePoolCont = 5, DeadParticleShapeRadius = 0.5f });
        figure.Bones[TestFigure.Hand].DestructAllParts(null);
        // Gives particles from the hand's loss time to finish, so that only bursts from the death
        // itself are counted.
        scene.Seconds(1.5f);

        figure.Mesh.Dead();

        var playing = figure.Mesh.ParticlesPool!.PoolObjects.Where(p => p.IsPlaying).ToList();
        // Hips and Limb still have chunks and burst once each; the hand is already empty and adds
        // none. The pool of five leaves room for more, so two is not merely its limit.
        Assert.Equal(2, playing.Count);
        Assert.All(playing, p => Assert.Equal(0.5f, p.ParticleSystem!.ShapeRadius));
        Assert.All(figure.Mesh.VoxelParts, p => Assert.True(p.IsDestructed));
    }

    [Fact]
    public void Joined_chunks_of_another_body_can_lift_the_standing_rate_above_one()
    {
        using var scene = new VoxelScene();
        var figure = new TestFigure();
        var other = TestVoxelBody.StaticBlock(2, 1, 1).Instantiate().GetComponent<DestructibleVoxelStaticMesh>()!;

        figure.Mesh.JoinParts(other.VoxelParts[0]);
        figure.Mesh.JoinParts(other.VoxelParts[1]);

        // The divisor stays at the figure's own twelve chunks while the standing count grows to
        // 14, so code using the rate must not assume a maximum of 1.
        Assert.Equal(14f / 12f, figure.Mesh.VoxelPartsRate, 5);
        Assert.Equal(14, figure.Mesh.AliveVoxelPartsCount);
    }

    [Fact]
    public void Fatal_bones_kill_in_the_step_after_the_last_of_them_is_gone()
    {
        using var scene = new VoxelScene();
        // Limb chains are off so that each bone is lost only through the explicit calls below.
        var figure = new TestFigure(limbChains: false, fatal: [TestFigure.Limb, TestFigure.Hand]);
        figure.PartsOf(TestFigure.Hand).ToList().ForEach(p => p.Destruct(null));
        scene.Steps(2);
        Assert.False(figure.Mesh.IsDead);

        figure.PartsOf(TestFigure.Limb).ToList().ForEach(p => p.Destruct(null));
        // Both fatal bones are gone, but the body checks them during a step, so it is still alive
        // right after the call.
        Assert.False(figure.Mesh.IsDead);
        scene.Steps(1);
        Assert.True(figure.Mesh.IsDead);
    }

    [Fact]
    public void Without_fatal_bones_losing_limbs_never_kills()
    {
        using var scene = new VoxelScene();
        var figure = new TestFigure(fatal: []);
        // Destroys Limb together with Hand, and the steps give the fatal-bone check time to run.
        // An empty list must mean that no bone is fatal, not that all of them are already gone.
        figure.Bones[TestFigure.Limb].DestructAllParts(null);
        scene.Steps(5);
        Assert.False(figure.Mesh.IsDead);
    }

    /// <summary>
    /// The first row switches everything on and the limb falls. Each other row turns off one
    /// condition, which shows that all three are needed.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> CutCases => new()
    {
        // splitter, bone chains, body chains, limb falls
        { true, true, true, true },
        { false, true, true, false },
        { true, false, true, false },
        { true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(CutCases))]
    public void A_fully_destroyed_line_cuts_its_limb_off_at_a_splitter_bone(bool splitter, bool boneChains, bool bodyChains, bool falls)
    {
        using var scene = new VoxelScene();
        var figure = new TestFigure(limbIsSplitter: splitter, limbChains: boneChains,
            settings: new DestructibleVoxelSkinnedMeshAttributes { EnabledChainDestructibleChildBones = bodyChains });
        var limb = figure.PartsOf(TestFigure.Limb);
        Assert.False(limb[2].IsSameLineDestructed());

        limb[2].Destruct(null);
        // Four steps are more than a full round of checks, so the limb stays up because limb[3]
        // still holds the line, not because nobody looked.
        scene.Steps(4);
        Assert.False(limb[0].IsDestructed);

        limb[3].Destruct(null);
        Assert.True(limb[2].IsSameLineDestructed());

        // Twelve chunks, five checked per step: three steps reach every one.
        scene.Steps(3);
        Assert.Equal(falls, limb[0].IsDestructed);
        // The hand hangs below the cut and shares the limb's fate, whereas Hips above it stays in
        // every case.
        Assert.Equal(falls, figure.PartsOf(TestFigure.Hand)[1].IsDestructed);
        Assert.False(figure.PartsOf(TestFigure.Hips)[0].IsDestructed);
    }
}
