/*
 * Checks the orbit, centring, zoom, shake and camera priorities of CameraController against
 * fighters simulated in a ControllerScene. Fighters are added first, because Camera hands the list
 * to Initialize; the scene is then run, and the public state of the controller is read back. With
 * one physics step per frame, the expected orbit values are simply the number of frames times the
 * step size.
 */
using System.Numerics;
using Game;
using Velmora.Engine;

namespace Velmora.Game.Tests.combat;

/// <summary>The battle camera over fighters in real physics: orbit creep and line-up speed-up, centre, zoom, result switch.</summary>
public class BattleCameraTests
{
    /// <summary>
    /// Applies the test's settings before Initialize, so that starting values such as the initial
    /// orbit angle are already in place when it runs.
    /// </summary>
    private static CameraController Camera(ControllerScene scene, List<ParticipantController> fighters, Action<CameraController>? configure = null)
    {
        var camera = BattleCameraBuilder.Build(scene.Host.Scene.Find("Driver")!.Transform, new LevelData.CameraData());
        // A fast step five times the 0.01 slow one, so a single step is enough to tell which of
        // the two was used.
        camera._cameraOrbitMoveMaxDeltaAngle = 0.05f;
        configure?.Invoke(camera);
        camera.Initialize(fighters);
        return camera;
    }

    [Fact]
    public void With_one_fighter_the_orbit_target_creeps_by_the_small_step_and_the_angle_eases_after_it()
    {
        using var scene = new ControllerScene();
        var player = scene.AddPlayer(Vector3.Zero);
        var camera = Camera(scene, [player], c => c._initialCameraOrbitValue = 30f);

        scene.Run(10);

        // Ten steps of 0.01 from 30 give 30.1. The angle itself trails the target, so it may lie
        // anywhere between the two.
        Assert.Equal(30f + 10 * 0.01f, camera.OrbitTarget, 4);
        Assert.InRange(camera.OrbitValue, 30f, camera.OrbitTarget);
        Assert.False(camera.IsLinedUp);
        Assert.Equal(100, camera.BattleCamera.Priority);
        Assert.Equal(1, camera.ResultCamera.Priority);
    }

    [Theory]
    [InlineData(0f, true)]    // straight behind each other from the camera
    [InlineData(14f, false)]  // far apart side by side
    public void Two_fighters_lined_up_from_the_camera_turn_the_orbit_faster(float sideways, bool linedUp)
    {
        using var scene = new ControllerScene();
        // The full name is needed because the helper method Camera hides the engine type of the
        // same name inside this class.
        var eye = Velmora.Engine.Camera.Main!.Transform.Position;
        var near = scene.AddPlayer(new Vector3(0f, 0f, 0f));
        var far = scene.AddEnemy(new Vector3(sideways, 0f, 4f), e => e._enabledAutoPlay = false);
        if (linedUp)
        {
            // Put the far one exactly on the line from the eye through the near one's spine.
            var line = Vector3.Normalize(near.ControlCharacter.SpinePosition - eye);
            // Moves only the spine body, to 4 units beyond the near spine on the same ray from the
            // eye, so both spines fall on one point of the view.
            far.ControlCharacter.SpineRigidbody.Position = eye + line * (Vector3.Distance(eye, near.ControlCharacter.SpinePosition) + 4f);
        }

        var camera = Camera(scene, [near, far]);
        // One step only: the target then equals a single step from 0, and the moved spine has
        // little time to be pulled off the line.
        scene.Run(1);

        Assert.Equal(linedUp, camera.IsLinedUp);
        Assert.Equal(linedUp ? 0.05f : 0.01f, camera.OrbitTarget, 4);
    }

    [Fact]
    public void The_orbit_centre_follows_the_mean_spine_position_and_equal_dolly_distances_never_zoom()
    {
        using var scene = new ControllerScene();
        var a = scene.AddPlayer(new Vector3(-2f, 0f, 0f));
        var b = scene.AddEnemy(new Vector3(2f, 0f, 3f), e => e._enabledAutoPlay = false);
        var camera = Camera(scene, [a, b], c =>
        {
            // At rate 0.5 the anchor sits at half the mean spine height, while X and Z stay at the
            // plain mean. The equal begin and end distances set next leave a zoom range of zero
            // width, which must yield 0 and not a division by zero.
            c._cameraOrbitParticipantsCenterOffsetHeightRate = 0.5f;
            (c._nearestParticipantDistanceThatNeedsBeginDollyIn, c._nearestParticipantDistanceThatNeedsEndDollyIn) = (15f, 15f);
        });
        // Once they stand still, the centre set in the last step is where they are.
        scene.Run(60);

        var mean = (a.ControlCharacter.SpinePosition + b.ControlCharacter.SpinePosition) * 0.5f;
        var anchor = camera._orbitMoveFollowAnchor.Position;
        // Two centimetres of slack cover the small movement left in standing ragdolls.
        Assert.True(Vector3.Distance(mean with { Y = mean.Y * 0.5f }, anchor) < 0.02f, $"anchor {anchor}, mean {mean}");
        Assert.Equal(0f, camera.ZoomRate());
    }

    /// <summary>
    /// 25 and 8 give the two ends of the zoom rate, 0 and 1, and 15 its middle.
    /// </summary>
    [Theory]
    [InlineData(25f, 0f)]
    [InlineData(15f, 0.5f)]
    [InlineData(8f, 1f)]
    public void The_camera_moves_in_between_the_begin_and_end_distances(float distance, float zoom)
    {
        using var scene = new ControllerScene();
        var fighter = scene.AddPlayer(Vector3.Zero);
        var camera = Camera(scene, [fighter]);
        var main = Velmora.Engine.Camera.Main!;
        scene.Run(1);
        // Placed after the run and read without another step, so nothing can move the camera or
        // the fighter before the distance is measured.
        main.Transform.Position = fighter.ControlCharacter.SpinePosition + new Vector3(0f, 0f, -distance);

        Assert.Equal(zoom, camera.ZoomRate(), 3);
    }

    [Fact]
    public void The_result_camera_takes_over_and_keeps_the_fighters_alive_at_the_switch()
    {
        using var scene = new ControllerScene();
        var player = scene.AddPlayer(new Vector3(-1.5f, 0f, 0f));
        var alive = scene.AddEnemy(new Vector3(1.5f, 0f, 0f), e => e._enabledAutoPlay = false);
        var dead = scene.AddEnemy(new Vector3(0f, 0f, 3f), e => e._enabledAutoPlay = false);
        var camera = Camera(scene, [player, alive, dead]);
        // Dies before the switch, and the two frames let the camera take note, so this fighter
        // must be missing from the result group.
        dead.ControlCharacter.ControlDestructibleVoxelRagdoll.Dead();
        scene.Run(2);

        camera.SwitchResultCamera();
        // Dies after the switch: the result group keeps it, as its members are settled at the
        // switch, while the battle group drops it.
        alive.ControlCharacter.ControlDestructibleVoxelRagdoll.Dead();
        scene.Run(2);

        Assert.Equal(1, camera.BattleCamera.Priority);
        Assert.Equal(100, camera.ResultCamera.Priority);
        var framed = camera.ResultTargetGroup.Targets.Select(t => t.Object).ToHashSet();
        Assert.True(player.ControlCharacter.LookTransforms.All(framed.Contains));
        Assert.True(alive.ControlCharacter.LookTransforms.All(framed.Contains));
        Assert.DoesNotContain(dead.ControlCharacter.LookTransforms, framed.Contains);
        // The battle group follows the living only.
        Assert.All(camera.BattleTargetGroup.Targets, t => Assert.Contains(t.Object, player.ControlCharacter.LookTransforms));
    }

    [Fact]
    public void A_hit_shakes_the_camera_and_logs_it()
    {
        using var scene = new ControllerScene();
        var camera = Camera(scene, [scene.AddPlayer(Vector3.Zero)]);
        camera.ApplyShake();

        // No frame is run in between, so the impulse has to be active as soon as ApplyShake
        // returns.
        Assert.Equal(1, CameraImpulseChannel.Of(scene.Host.Scene).ActiveCount);
        Assert.Contains(scene.Lines, l => l.Message == "[CameraController.ApplyShake]");
    }
}
