using Tavrik;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// One fighter in a level. It owns the fighter's character body, shows the hit effects of its weapon
/// (particle, hit stop, camera shake) at most once per <c>_enabledAttackInterval</c>, passes the damage
/// of every hit to the fighter it hit, and grows while its body holds more voxels than it started with.
/// </summary>
public class Participant : Actor
{
    private const float IntervalMargin = 1e-5f;

    internal Character _character = null!;
    internal float _enabledAttackInterval = 0.2f;
    internal bool _enabledScaleByPartsRate;
    internal float _maxScaleMultiplier = 2f;
    internal AnimationCurve _scaleAnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    internal float _hitParticleOffsetToCameraRate = 0.1f;
    private float _initialScale = 1f;
    private float _targetMaxScale = 1f;
    private bool _isInitialized;
    private float _lastHitStopTime = float.NegativeInfinity;

    /// <summary>Raised after every damage this participant deals.</summary>
    public Action? OnAttacked;

    /// <summary>The character's received-damage notification: true for a hit that blew it away.</summary>
    public Action<bool>? OnReceivedDamage;

    /// <summary>Raised with each burst of hit effects (the particle's position); for counting what a player sees.</summary>
    public Action<System.Numerics.Vector3>? OnHitEffects;

    public Character Character => _character;

    public bool IsInitialized => _isInitialized;

    public override void Initialize()
    {
        _character.OnAttackToVoxelParts += OnAttackToVoxelPartsHandler;
        _character.OnReceivedDamage += OnReceivedDamageHandler;
        _character.Initialize();
        _character.SetOwnerParticipant(this);
        _character.ControlDestructibleVoxelRagdoll.OnDeadMesh += OnDeadHandler;
        _initialScale = Transform.LocalScale.X;
        _targetMaxScale = _initialScale * _maxScaleMultiplier;
        _isInitialized = true;
    }

    public void ManualFixedUpdate()
    {
        _character.ManualFixedUpdate();
        if (_isInitialized && _enabledScaleByPartsRate)
        {
            var scale = ScaleFor(_character.ControlDestructibleVoxelSkinnedMesh.VoxelPartsRate);
            Transform.LocalScale = new System.Numerics.Vector3(scale);
        }
    }

    /// <summary>The uniform scale for a voxel-parts rate: grows from the initial scale at 1 to the maximum at 2, never shrinks.</summary>
    public float ScaleFor(float voxelPartsRate)
    {
        var growth = Math.Clamp(voxelPartsRate - 1f, 0f, 1f);
        var shaped = Math.Clamp(_scaleAnimationCurve.Evaluate(growth), 0f, 1f);
        return _initialScale + (_targetMaxScale - _initialScale) * shaped;
    }

    public void MoveIKTargets(System.Numerics.Vector3 axis) => _character.MoveIKTargets(axis);

    public void SetRotationZ(float axisZ) => _character.SetRootRotationZ(axisZ);

    public void SetRotationByDirection(System.Numerics.Vector3 dir) => _character.SetRootRotationByDirection(dir);

    protected override void OnDestroy()
    {
        if (_character is not null)
        {
            _character.OnAttackToVoxelParts -= OnAttackToVoxelPartsHandler;
            _character.OnReceivedDamage -= OnReceivedDamageHandler;
            _character.ControlDestructibleVoxelRagdoll.OnDeadMesh -= OnDeadHandler;
        }
    }

    private void OnAttackToVoxelPartsHandler(Character otherCharacter, WeaponBase weaponBase, DestructibleVoxelParts otherParts, bool isAttacking)
    {
        var now = Time.FixedTime;
        // Strictly more than the interval; step times carry float noise, hence the margin.
        if (now - _lastHitStopTime > _enabledAttackInterval + IntervalMargin)
        {
            Log.Message("[Participant.OnAttackToVoxelPartsHandler] apply shake, hit stop, particle");
            _lastHitStopTime = now;
            var partPosition = otherParts.Rigidbody?.Position ?? otherParts.WorldCenterPosition;
            var cameraPosition = Camera.Main?.Transform.Position ?? partPosition;
            var particlePosition = partPosition + (cameraPosition - partPosition) * Math.Clamp(_hitParticleOffsetToCameraRate, 0f, 1f);
            weaponBase.EmitHitParticle(particlePosition);
            ServiceLocator.Resolve<GlobalHitStopperObj>()?.StartDelay();
            ServiceLocator.Resolve<CameraController>()?.ApplyShake();
            ServiceLocator.Resolve<SoundManager>()?.PlaySe(GameSoundNames.SwordHit, volume: -4f);
            OnHitEffects?.Invoke(particlePosition);
        }

        var damage = isAttacking ? weaponBase.AttackingDamageValue : weaponBase.DefaultDamageValue;
        otherCharacter.ApplyDamage(_character, weaponBase, otherParts, damage, isAttacking);
        OnAttacked?.Invoke();
    }

    private void OnDeadHandler(DestructibleVoxelMesh mesh) => ServiceLocator.Resolve<SoundManager>()?.PlaySe(GameSoundNames.BodyDeath, volume: -2f);

    private void OnReceivedDamageHandler(bool isMovingOtherCharacter) => OnReceivedDamage?.Invoke(isMovingOtherCharacter);
}
