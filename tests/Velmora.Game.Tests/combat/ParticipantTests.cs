using System.Numerics;
using Game;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

/// <summary>A participant's hit effects, the damage it deals and its growth.</summary>
public class ParticipantTests
{
    [Theory]
    [InlineData(0.5f, 1f, 2f, 1f)]
    [InlineData(1f, 1f, 2f, 1f)]
    [InlineData(1.5f, 1f, 2f, 1.5f)]
    [InlineData(3f, 1f, 2f, 2f)]
    [InlineData(3f, 0.8f, 2f, 1.6f)]
    public void A_participant_grows_with_its_voxel_count_and_never_shrinks_below_its_start(float rate, float templateScale, float multiplier, float expected)
    {
        using var scene = new ControllerScene();
        var enemy = scene.AddEnemy(Vector3.Zero, e =>
        {
            e.ControlParticipant.Transform.LocalScale = new Vector3(templateScale);
            e.ControlParticipant._maxScaleMultiplier = multiplier;
        });

        Assert.Equal(expected, enemy.ControlParticipant.ScaleFor(rate), 4);
    }

    [Fact]
    public void Hit_effects_need_strictly_more_than_the_interval_between_them_but_every_hit_deals_damage()
    {
        using var scene = new ControllerScene();
        var attacker = scene.AddPlayer(new Vector3(0f, 0f, -1f));
        var victim = scene.AddEnemy(new Vector3(0f, 0f, 1f), e => e._enabledAutoPlay = false);
        var stopper = new GameObject("HitStopper").AddComponent<GlobalHitStopperObj>();
        ServiceLocator.Register(stopper, allowOverride: true);
        scene.Run(5);
        var weapon = attacker.ControlCharacter.Weapons[0];
        var parts = victim.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.VoxelParts.Where(p => !p.IsDestructed).Take(3).ToArray();
        var effects = new List<Vector3>();
        attacker.ControlParticipant.OnHitEffects += effects.Add;

        // Hits 0.2 s apart (exactly one interval, ten steps), then 0.22 s after the first: effects for the first and the third.
        // The first hit's hit stop slows the steps, so wait for the step clock rather than count frames.
        var clock = scene.Host.Scene.Clock;
        var start = clock.FixedTime;
        double[] hitAt = [0, 0.2, 0.22];
        var effectsAfter = new List<int>();
        var firstPart = parts[0].Rigidbody!.Position;
        for (var i = 0; i < 3; i++)
        {
            var at = start + hitAt[i];
            Assert.True(scene.Host.RunUntil(() => clock.FixedTime >= at - 1e-6, 200));
            attacker.ControlCharacter.OnAttackToVoxelParts!(victim.ControlCharacter, weapon, parts[i], true);
            effectsAfter.Add(effects.Count);
            Assert.True(i != 0 || stopper.IsStopping, "the first hit starts the hit stop");
        }

        Assert.Equal([1, 1, 2], effectsAfter);
        Assert.All(parts, p => Assert.True(p.HitPoint < p.MaxHitPoint || p.IsDestructed, "every hit deals damage"));

        // The particle is pulled a tenth of the way from the part towards the camera.
        var eye = Camera.Main!.Transform.Position;
        Assert.True(Vector3.Distance(firstPart + (eye - firstPart) * 0.1f, effects[0]) < 1e-3f, $"particle at {effects[0]}");
    }
}
