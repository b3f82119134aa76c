/*
 * Runs one fight from spawning to verdict. InitLevel is a coroutine that spawns the fighters,
 * waits briefly, then gives each side its targets and the camera its subjects. After that
 * ManualFixedUpdate drives the controllers, kills those that fell and decides the result, while
 * ManualUpdate handles the player's per-frame work and screen marker. Both stop once _isCleared or
 * _isFailed is set, and nothing here resets those flags, so a level object gives one result.
 */
using System.Collections;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// One level: spawns and wires the fighters, runs them every physics step and frame while the game is
/// playing, and decides the result — cleared when every enemy is dead, failed when the player is. A
/// fighter that falls off the arena dies.
/// </summary>
public sealed class Level : LevelBase
{
    internal PlayerController? _playerController;
    /// <summary>
    /// An entry is null when its spawner gave something other than an EnemyAIController, so each
    /// loop over the list has to skip nulls.
    /// </summary>
    internal List<EnemyAIController?> _enemyAIControllers = new();
    internal ParticipantControllerSpawner? _playerControllerSpawner;
    internal List<ParticipantControllerSpawner> _enemyAIControllerSpawners = new();
    internal CameraController _cameraController = null!;
    internal PhysicsRoot _physicsRoot = null!;
    internal GlobalHitStopperObj _globalHitStopperObj = null!;
    internal GlobalHitStopperObj _resultGlobalHitStopperObj = null!;
    internal float _initializeAfterCompletedSpawnWaitDuration = 0.1f;
    internal float _playerAttackingDamageValue = 40f;
    internal float _enemyAttackingDamageValue = 20f;
    /// <summary>
    /// Negative infinity turns ring-outs off, since no height is below it; LevelBuilder sets the
    /// real limit.
    /// </summary>
    internal float _ringOutHeight = float.NegativeInfinity;
    private List<ParticipantController> _participantControllers = new();
    private bool _isStartedLevel;
    private bool _isFailed;
    private bool _isCleared;
    private int _ringOuts;
    private int _hits;
    private int _hitEffects;

    public override bool IsCleared => _isCleared;

    public override bool IsFailed => _isFailed;

    public override bool IsNeededRestart => false;

    public bool IsStartedLevel => _isStartedLevel;

    public PlayerController? PlayerController => _playerController;

    public IReadOnlyList<EnemyAIController?> EnemyAIControllers => _enemyAIControllers;

    /// <summary>The player first, then the enemies in spawner order.</summary>
    public IReadOnlyList<ParticipantController> ParticipantControllers => _participantControllers;

    public CameraController CameraController => _cameraController;

    /// <summary>Fighters that fell off the arena in this level.</summary>
    public int RingOuts => _ringOuts;

    /// <summary>
    /// Counts spawners, not living or spawned enemies, so it is right before InitLevel has run and
    /// does not fall as enemies die.
    /// </summary>
    public int EnemyCount => _enemyAIControllerSpawners.Count;

    /// <summary>Weapon hits on other fighters' chunks in this level, every one of which dealt damage.</summary>
    public int Hits => _hits;

    /// <summary>Bursts of hit effects (particle, hit stop, shake): at most one per fighter per interval.</summary>
    public int HitEffects => _hitEffects;

    /// <summary>
    /// Recounted on each read by walking the voxel parts of every fighter, the player's included,
    /// so avoid reading it every frame.
    /// </summary>
    public int ChunksDestroyed => _participantControllers.Sum(c => c.ControlCharacter.ControlDestructibleVoxelSkinnedMesh.VoxelParts.Count(p => p.IsDestructed));

    /// <summary>
    /// As an iterator this does nothing until it is stepped, and the part after the wait needs
    /// further stepping. The three services are registered before spawning so that fighters looking
    /// them up find this level's instances; allowOverride lets them replace those of an earlier
    /// level.
    /// </summary>
    public IEnumerator InitLevel(UIManager uiManager, InputController inputController, float playerAttackingDamageValueRate, float enemyAttackingDamageValueRate)
    {
        ServiceLocator.Register(_physicsRoot, allowOverride: true);
        ServiceLocator.Register(_globalHitStopperObj, allowOverride: true);
        ServiceLocator.Register(_cameraController, allowOverride: true);
        _uiManager = uiManager;
        uiManager.Initialize(inputController);
        SpawnParticipants(playerAttackingDamageValueRate, enemyAttackingDamageValueRate);

        // Spawning is finished here, but no fighter has targets and the camera has no subjects
        // until the wait (0.1 s by default) is over.
        yield return new WaitForSeconds(_initializeAfterCompletedSpawnWaitDuration);

        if (_playerController is not null)
        {
            // ToList takes a snapshot, so enemies added to the level later would not become
            // targets by themselves.
            _playerController.SetTargetParticipants(_enemyAIControllers.Where(e => e is not null).Select(e => e!.ControlParticipant).ToList());
            _playerController.LookForward();
        }

        foreach (var enemy in _enemyAIControllers)
        {
            if (enemy is null)
            {
                continue;
            }

            // Without a player the enemies get an empty list, not null.
            enemy.SetTargetParticipants(_playerController is null ? new List<Participant>() : new List<Participant> { _playerController.ControlParticipant });
            enemy.LookForward();
        }

        _cameraController.Initialize(_participantControllers);
    }

    /// <summary>
    /// Only raises the flag behind IsStartedLevel; whether fighters are driven depends on the game
    /// state passed to the update methods.
    /// </summary>
    public override void StartLevel() => _isStartedLevel = true;

    /// <summary>Replaces the enemy spawners (for tools that build levels).</summary>
    public void SetUpEnemyAIControllerSpawners(List<ParticipantControllerSpawner> enemyList) => _enemyAIControllerSpawners = enemyList;

    /// <summary>
    /// Takes effect only before InitLevel spawns the fighters, because SpawnParticipants copies the
    /// values into the weapons then.
    /// </summary>
    public void SetAttackingDamageValue(float player, float enemy)
    {
        _playerAttackingDamageValue = player;
        _enemyAttackingDamageValue = enemy;
    }

    public override void ManualFixedUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController)
    {
        if (_isCleared || _isFailed)
        {
            return;
        }

        // Only the driving of fighters depends on Playing. The fall check and the verdict below
        // run in other states too, so a level can still be decided then.
        if (gameStateMachine.CurrentState == Main.GameState.Playing)
        {
            _playerController?.ManualFixedUpdate(inputController);
            foreach (var enemy in _enemyAIControllers)
            {
                enemy?.ManualFixedUpdate();
            }
        }

        // Comes before the verdict so that a death by falling can decide the level in this same
        // step.
        KillFallenFighters();

        // The count check keeps a level without enemies from being cleared at once, as
        // AllEnemiesDead is true for an empty list. Clearing is tested first, so if the player and
        // the last enemy die in the same step the level counts as cleared.
        if (_enemyAIControllers.Count > 0 && AllEnemiesDead())
        {
            _isCleared = true;
        }
        else if (_playerController?.IsDead == true)
        {
            _isFailed = true;
        }
        else
        {
            return;
        }

        // Reached once per level, in the step that set a flag, because the check at the top
        // returns from then on. The ordinary hit stop is ended before the result's own one starts.
        _globalHitStopperObj.Stop();
        _resultGlobalHitStopperObj.StartDelay();
        _cameraController.ApplyShake();
        _cameraController.SwitchResultCamera();
    }

    public override void ManualUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController)
    {
        if (_isCleared || _isFailed || gameStateMachine.CurrentState != Main.GameState.Playing || _playerController is null)
        {
            return;
        }

        _playerController.ManualUpdate(inputController);
        if (Camera.Main is { } camera)
        {
            // The marker follows the spine body's position, turned into screen coordinates;
            // without a main camera it is left where it was.
            _uiManager?.SetPlayerAnnotationPosition(camera.WorldToScreenPoint(_playerController.ControlCharacter.SpineRigidbody.Position));
        }
    }

    public override void ManualLateUpdate(StateMachine<Main.GameState> gameStateMachine, InputController inputController)
    {
    }

    /// <summary>
    /// Fills the controller lists, initializes every fighter and sets its weapon damage. Damage is
    /// the level's base value times the caller's rate: 40 with a rate of 1.5 gives 60.
    /// </summary>
    private void SpawnParticipants(float playerAttackingDamageValueRate, float enemyAttackingDamageValueRate)
    {
        // The cast gives null if there is no spawner or it spawns another kind of controller; the
        // level then runs without a player and cannot be failed.
        _playerController = _playerControllerSpawner?.Spawn() as PlayerController;
        _enemyAIControllers = _enemyAIControllerSpawners.Select(s => s.Spawn() as EnemyAIController).ToList();
        _participantControllers = new List<ParticipantController>();
        if (_playerController is not null)
        {
            _participantControllers.Add(_playerController);
            _playerController.Initialize();
            SetWeaponDamage(_playerController, _playerAttackingDamageValue * playerAttackingDamageValueRate);
        }

        foreach (var enemy in _enemyAIControllers)
        {
            if (enemy is null)
            {
                continue;
            }

            enemy.Initialize();
            SetWeaponDamage(enemy, enemyAttackingDamageValueRate * _enemyAttackingDamageValue);
            _participantControllers.Add(enemy);
        }

        foreach (var controller in _participantControllers)
        {
            // Hits by the player and by enemies go into the same counters. The handlers are added
            // once per fighter, so calling this twice for the same fighters would count double.
            controller.ControlParticipant.OnAttacked += () => _hits++;
            controller.ControlParticipant.OnHitEffects += _ => _hitEffects++;
        }
    }

    private static void SetWeaponDamage(ParticipantController controller, float value)
    {
        // Inactive weapons are included so that one switched on later already carries the right
        // damage.
        foreach (var weapon in controller.GetComponentsInChildren<WeaponBase>(includeInactive: true))
        {
            weapon.SetAttackingDamageValue(value);
        }
    }

    // Below the arena by a margin there is no way back: the fighter counts as dead.
    // A loop, not LINQ: this runs every physics step, and All boxes the list's enumerator.
    private bool AllEnemiesDead()
    {
        // Null entries count as dead, so an enemy that failed to spawn does not block clearing the
        // level.
        foreach (var enemy in _enemyAIControllers)
        {
            if (enemy is not null && !enemy.IsDead)
            {
                return false;
            }
        }

        return true;
    }

    private void KillFallenFighters()
    {
        foreach (var controller in _participantControllers)
        {
            var character = controller.ControlCharacter;
            // The IsDead test keeps a body that died on the arena and then slid off from counting
            // as a ring-out. With a limit of -2, a spine at -2.1 dies and one at exactly -2 does
            // not.
            if (!character.IsDead && character.SpinePosition.Y < _ringOutHeight)
            {
                _ringOuts++;
                Log.Message("[Level] ring out: " + controller.Name);
                character.ControlDestructibleVoxelRagdoll.Dead();
            }
        }
    }
}
