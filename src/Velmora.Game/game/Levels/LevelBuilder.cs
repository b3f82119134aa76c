/*
 * Turns parsed level data into a tree of game objects. Validate is meant to run first, when the
 * data is loaded, so that bad numbers and colours are reported before anything is created; Build
 * then adds the Level component and fills its fields with the spawners, camera and helpers it
 * creates. Spawner only prepares a start point: the fighters appear when Level calls Spawn.
 */
using System.Numerics;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// Builds a level's tree from its data:
/// <code>
/// NAME [Level]
///   Arena [StageManager]: floor, rim, props, sky; Sun [Light] with its LightController
///   PlayerSpawner, EnemySpawner0.. [ParticipantControllerSpawner]: the fighters are spawned below them
///   BattleCamera [CameraController, CameraImpulseSource]: orbit anchor, target groups, battle and result cameras
///   PhysicsRoot [PhysicsRoot]: loose chunks
///   HitStopper, ResultHitStopper [GlobalHitStopperObj]
/// </code>
/// </summary>
public static class LevelBuilder
{
    public static readonly Vector3 SunEuler = new(50f, 150f, 0f);

    /// <summary>Throws a FormatException that says what is wrong with the data.</summary>
    public static void Validate(LevelData data)
    {
        // IsFinite is needed for NaN, which passes both range comparisons because any comparison
        // with it is false.
        if (data.Arena.Size.Length != 2 || data.Arena.Size.Any(v => !float.IsFinite(v) || v < 2f || v > 200f))
        {
            throw new FormatException("Arena.Size needs two numbers from 2 to 200");
        }

        // The colours are thrown away; the calls are made for the exception a malformed one
        // raises.
        LevelData.ToColor(data.Arena.FloorColor, "Arena.FloorColor");
        LevelData.ToColor(data.Arena.EdgeColor, "Arena.EdgeColor");
        LevelData.ToColor(data.Arena.SkyColor, "Arena.SkyColor");
        Position(data.Player.Position, "Player.Position");
        for (var i = 0; i < data.Enemies.Count; i++)
        {
            Position(data.Enemies[i].Position, $"Enemies[{i}].Position");
        }

        for (var i = 0; i < data.Props.Count; i++)
        {
            Position(data.Props[i].Position, $"Props[{i}].Position");
        }

        Position(data.Camera.FollowOffset, "Camera.FollowOffset");
        Position(data.Camera.ResultFollowOffset, "Camera.ResultFollowOffset");
    }

    public static void Build(GameObject root, LevelData data)
    {
        var level = root.AddComponent<Level>();
        var arena = ArenaBuilder.Build(root.Transform, data.Arena, data.Props);

        var sun = new GameObject("Sun", arena.Transform).AddComponent<Light>();
        sun.Transform.EulerAngles = SunEuler;
        sun.Color = new Color(1f, 0.96f, 0.9f);
        var lightController = new GameObject("LightController", arena.Transform).AddComponent<LightController>();
        lightController._light = sun;

        level._playerControllerSpawner = Spawner(root.Transform, "PlayerSpawner", data.Player, ParticipantTemplates.LoadPlayer(data.Player.Fighter));
        // The index gives each spawner a distinct name, and the list order becomes the enemy order
        // in Level.
        level._enemyAIControllerSpawners = data.Enemies
            .Select((enemy, i) => Spawner(root.Transform, "EnemySpawner" + i, enemy, ParticipantTemplates.LoadEnemy(enemy.Fighter)))
            .ToList();

        level._cameraController = BattleCameraBuilder.Build(root.Transform, data.Camera);
        level._physicsRoot = new GameObject("PhysicsRoot", root.Transform).AddComponent<PhysicsRoot>();
        level._globalHitStopperObj = new GameObject("HitStopper", root.Transform).AddComponent<GlobalHitStopperObj>();
        level._resultGlobalHitStopperObj = new GameObject("ResultHitStopper", root.Transform).AddComponent<GlobalHitStopperObj>();
        // The data holds a depth and Level compares heights, so a depth of 2 becomes Y = -2.
        level._ringOutHeight = -data.Arena.RingOutDepth;
        // Comes last so that the designer's settings are applied over the values assigned above.
        FighterFactory.Override(level, data.Level);
    }

    private static ParticipantControllerSpawner Spawner(Transform parent, string name, LevelData.SpawnData spawn, Template? template)
    {
        var at = LevelData.ToVector(spawn.Position, name);
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        // Facing the middle of the arena unless the designer says otherwise.
        var yaw = spawn.Yaw ?? (at.X * at.X + at.Z * at.Z > 1e-6f ? MathF.Atan2(-at.X, -at.Z) * MathX.Rad2Deg : 0f);
        // The computed yaw turns +Z towards the centre: a start at (0, 0, -2.5) gives 0 degrees,
        // and one at (3, 0, 0) gives -90. Within about a millimetre of the centre there is no
        // useful direction, so the yaw is 0.
        go.Transform.Rotation = MathX.AngleAxis(yaw, Vector3.UnitY);
        var spawner = go.AddComponent<ParticipantControllerSpawner>();
        spawner._participantControllerPrefab = template;
        // An empty settings object is passed on as null, meaning no overrides.
        spawner._controllerSettings = spawn.Controller.Count > 0 ? spawn.Controller : null;
        spawner._participantParent = go.Transform;
        return spawner;
    }

    private static Vector3 Position(float[] values, string what)
    {
        var v = LevelData.ToVector(values, what);
        // ToVector has already checked that there are three numbers; this adds the check for NaN
        // and infinity.
        return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new FormatException($"{what} must be finite");
    }
}
