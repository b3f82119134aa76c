using System.Numerics;
using ActiveRagdoll;
using Game;
using Utilities;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>
/// One chunk of a destructible body: a few voxels with their own mesh, collider and rigid body. It
/// stands in its body as a trigger (carried by its bone's body in a skinned body, its own rigid body
/// switched off until then; kinematic in a static body) until its hit points run out or its neighbours
/// are gone, then breaks loose as a free physics body under the level's physics root.
/// </summary>
public sealed class DestructibleVoxelParts : Component
{
    public const string HitPointRateProperty = "_HitPointRate";

    // Template data.
    private GameObject? _proxyMeshObj;
    private DestructibleVoxelBone? _parentVoxelBone;
    private Collider? _collider;
    private Rigidbody? _rigidbody;
    private MeshRenderer? _meshRenderer;
    // Shared stand-ins until the template sets a chunk's own (never written through).
    private static readonly List<DestructibleVoxelParts> NoParts = new();
    private static readonly DestructibleVoxelPartsAttributes NoAttributes = new();

    // Loose chunks are most of the bodies a fight keeps awake, and a heap sleeps as one: with the
    // library's second, big heaps of resting chunks (contacts still coming and going here and there)
    // often never slept. A quarter second is too short to see.
    private const float LooseSleepDelay = 0.25f;

    // The damage view fills this from the renderer and copies it back: one a thread serves every chunk.
    [ThreadStatic] private static MaterialPropertyBlock? _damageViewBlock;

    private List<DestructibleVoxelParts> _sameLinePartsList = NoParts;
    private List<DestructibleVoxelParts> _neighborPartsList = NoParts;
    private List<DestructibleVoxelParts> _neighborBottomPartsList = NoParts;
    private int _voxelsCount;
    private int _vertexCount;
    private bool _defaultTriggered = true;

    // Run time.
    private bool _isDestructed;
    private float _checkableSameLineDuration = 1f;
    private float _hitPoint;
    private float _maxHitPoint;
    private DestructibleVoxelPartsAttributes _destructibleVoxelPartsAttributes = NoAttributes;
    private Transform? _physicsParent;
    private float _checkSameLineStartedTime = float.NegativeInfinity;
    private StepDelay _autoHidden;
    private float _currentNeighborPartsCount;
    private float _currentNeighborBottomPartsCount;
    private bool _hasNeighborBottomParts;
    private StepDelay _autoDestructWhenEmptyNearestParts;
    private string _defaultTagName = GameObject.UntaggedTag;
    private bool _initialized;
    private float _autoHiddenDurationWhenDestructed;
    private DamageData? _cachedDamageData;
    private DestructibleVoxelMesh? _ownerDestructibleVoxelMesh;
    private Timer? _adsorptionIntervalTimer;
    private Timer? _adsorptionMoveTimer;
    private Vector3 _initialLocalPosition;
    private TrailRenderer? _trailRenderer;

    // The chunks that count this one among their neighbours, in the order they started: told of its
    // destruction after the event's subscribers. Subscribing each to the event made a new combined
    // delegate and invocation array per subscription, 1.6 MB of garbage in a level-11 load.
    private List<DestructibleVoxelParts>? _watchers;

    /// <summary>Raised after damage that did not destroy the chunk.</summary>
    public Action<DestructibleVoxelParts, DamageData?>? OnDamaged;

    /// <summary>Raised once, at the end of destruction.</summary>
    public Action<DestructibleVoxelParts, DamageData?>? OnDestructed;

    public DestructibleVoxelMesh? OwnerDestructibleVoxelMesh => _ownerDestructibleVoxelMesh;
    public int VoxelsCount => _voxelsCount;
    public int VertexCount => _vertexCount;
    public Vector3 WorldCenterPosition => _collider is { } c ? c.Bounds.Center : Transform.Position;
    public Vector3 InitialLocalPosition => _initialLocalPosition;
    public Rigidbody? Rigidbody => _rigidbody;
    public DestructibleVoxelBone? ParentVoxelBone => _parentVoxelBone;
    public bool IsDestructed => _isDestructed;
    public Collider? Collider => _collider;
    public MeshRenderer? MeshRenderer => _meshRenderer;
    public TrailRenderer? TrailRenderer => _trailRenderer;
    public float HitPoint => _hitPoint;
    public float MaxHitPoint => _maxHitPoint;
    public IReadOnlyList<DestructibleVoxelParts> SameLinePartsList => _sameLinePartsList;
    public IReadOnlyList<DestructibleVoxelParts> NeighborPartsList => _neighborPartsList;
    public IReadOnlyList<DestructibleVoxelParts> NeighborBottomPartsList => _neighborBottomPartsList;

    /// <summary>The chunks told of this one's destruction: those that count it among their neighbours.</summary>
    internal IReadOnlyList<DestructibleVoxelParts> Watchers => _watchers ?? NoParts;

    /// <summary>Within the window after this chunk's destruction in which its line is checked.</summary>
    public bool CheckableSameLine => _checkSameLineStartedTime > 0f && Time.FixedTime - _checkSameLineStartedTime < _checkableSameLineDuration;

    public bool AllowReceiveDamage => _destructibleVoxelPartsAttributes.AllowReceiveDamage;

    public bool IsCompletedAdsorptionIntervalTimer => _adsorptionIntervalTimer is { IsCompleted: true };

    /// <summary>Moving towards a joint of another body.</summary>
    public bool IsAdsorbing => _adsorptionMoveTimer is not null;

    /// <summary>True when <paramref name="obj"/> carries <paramref name="tagName"/> and a chunk.</summary>
    public static bool TryGetComponentWithTag(GameObject? obj, string tagName, out DestructibleVoxelParts? parts)
    {
        parts = null;
        if (obj is null || !string.Equals(obj.Tag, tagName, StringComparison.Ordinal))
        {
            return false;
        }

        parts = obj.GetComponent<DestructibleVoxelParts>();
        return parts is not null;
    }

    /// <summary>Template data of a chunk, as the body's template sets it up.</summary>
    internal void Prepare(GameObject proxyMeshObj, Collider collider, Rigidbody rigidbody, MeshRenderer meshRenderer, int voxelsCount, int vertexCount, bool defaultTriggered)
    {
        _proxyMeshObj = proxyMeshObj;
        _collider = collider;
        _rigidbody = rigidbody;
        _meshRenderer = meshRenderer;
        _voxelsCount = voxelsCount;
        _vertexCount = vertexCount;
        _defaultTriggered = defaultTriggered;
    }

    public void SetOwnerVoxelMesh(DestructibleVoxelMesh? mesh) => _ownerDestructibleVoxelMesh = mesh;

    public void SetVoxelBone(DestructibleVoxelBone? bone) => _parentVoxelBone = bone;

    public void SetSameLinePartsList(List<DestructibleVoxelParts> list) => _sameLinePartsList = list;

    public void SetNeighborPartsList(List<DestructibleVoxelParts> list, List<DestructibleVoxelParts> bottomList)
    {
        _neighborPartsList = list;
        _neighborBottomPartsList = bottomList;
    }

    public void Initialize(DestructibleVoxelMesh voxelMesh, DestructibleVoxelMeshAttributesBase destructibleVoxelMeshAttributesBase, DestructibleVoxelPartsAttributes destructibleVoxelPartsAttributes)
    {
        _ownerDestructibleVoxelMesh = voxelMesh;
        _destructibleVoxelPartsAttributes = destructibleVoxelPartsAttributes;
        _physicsParent = destructibleVoxelMeshAttributesBase.PhysicsParent;

        var settings = destructibleVoxelPartsAttributes;
        _defaultTagName = settings.TagName;
        var target = ProxyObject;
        target.Tag = _defaultTagName;
        target.Layer = settings.LayerId;

        _hitPoint = _parentVoxelBone is { InitialPartsHitPoint: > 0f } bone ? bone.InitialPartsHitPoint : settings.HitPoint;
        _maxHitPoint = _hitPoint;

        if (settings.Material is { } material && _meshRenderer is not null)
        {
            _meshRenderer.SharedMaterial = material;
        }

        _initialized = true;
        StepWhileTiming();
        UpdateDamageView(1f);

        if (_rigidbody is not null)
        {
            _rigidbody.Mass = settings.Mass;
            _rigidbody.SleepDelay = LooseSleepDelay;
        }

        if (_collider is not null)
        {
            _collider.IsTrigger = _defaultTriggered;
        }

        _autoHiddenDurationWhenDestructed = settings.AutoHiddenDurationWhenDestructed;
        _checkableSameLineDuration = settings.CheckableSameLineDuration;

        _currentNeighborPartsCount = _neighborPartsList.Count;
        _currentNeighborBottomPartsCount = _neighborBottomPartsList.Count;
        _hasNeighborBottomParts = _neighborBottomPartsList.Count > 0;
        foreach (var neighbor in _neighborPartsList)
        {
            (neighbor._watchers ??= new List<DestructibleVoxelParts>(neighbor._neighborPartsList.Count)).Add(this);
        }

        if (settings.EnabledAdsorption)
        {
            _adsorptionIntervalTimer = new Timer(settings.AdsorptionInterval);
        }

        _initialLocalPosition = Transform.LocalPosition;

        _trailRenderer = GameObject.GetComponent<TrailRenderer>() ?? GameObject.AddComponent<TrailRenderer>();
        _trailRenderer.SharedMaterial = settings.TrailMaterial;
        _trailRenderer.StartWidth = settings.TrailStartWidth;
        _trailRenderer.EndWidth = settings.TrailEndWidth;
        _trailRenderer.Time = settings.TrailAliveTime;
        _trailRenderer.MinVertexDistance = settings.TrailMinVertexPosition;
        _trailRenderer.Enabled = false;
    }

    /// <summary>Subtracts the hit, refreshes the damage view and raises <see cref="OnDamaged"/>; true when the hit destroyed the chunk.</summary>
    public bool ApplyDamage(DamageData? damageData)
    {
        if (ReceiveDamage(damageData))
        {
            return true;
        }

        UpdateDamageView(-1f);
        OnDamaged?.Invoke(this, damageData);
        return false;
    }

    public bool ApplyDamage(float damageValue)
    {
        if (ReceiveDamage(damageValue))
        {
            return true;
        }

        UpdateDamageView(-1f);
        OnDamaged?.Invoke(this, null);
        return false;
    }

    public bool ReceiveDamage(DamageData? damageData) => Subtract(damageData?.Damage ?? 0f, damageData);

    public bool ReceiveDamage(float damageValue) => Subtract(damageValue, null);

    /// <summary>Breaks the chunk loose: untagged, dynamic with gravity, under the physics root, pushed by the hit.</summary>
    public void Destruct(DamageData? damageData)
    {
        if (_isDestructed)
        {
            return;
        }

        _isDestructed = true;
        SetVisibility(true);
        _checkSameLineStartedTime = Time.FixedTime;

        var target = ProxyObject;
        target.Tag = GameObject.UntaggedTag;
        var physicsRoot = ServiceLocator.Resolve<PhysicsRoot>();
        target.Transform.SetParent(physicsRoot is { IsDestroyed: false } ? physicsRoot.Transform : _physicsParent, worldPositionStays: true);

        // Its own body first: changing the collider while it is still a trigger of its bone's body
        // would rebuild that body's whole compound.
        var velocity = TakeOwnBody();
        if (_collider is not null)
        {
            _collider.IsTrigger = _destructibleVoxelPartsAttributes.ColliderTriggerWhenDestructed;
        }

        EnabledPhysics(true);
        if (velocity is { } v && _rigidbody is not null)
        {
            _rigidbody.Velocity = v;
        }

        if (damageData is not null)
        {
            _rigidbody?.AddForce(damageData.Force, damageData.ForceMode);
        }

        if (_destructibleVoxelPartsAttributes.EnabledAutoHiddenWhenDestructed)
        {
            _autoHidden.Start(_autoHiddenDurationWhenDestructed);
            StepWhileTiming();
        }

        OnDestructed?.Invoke(this, damageData);
        if (_watchers is { } watchers)
        {
            for (var i = 0; i < watchers.Count; i++)
            {
                watchers[i].OnDestructedNearestParts(this, damageData);
            }
        }
    }

    /// <summary>Writes "_HitPointRate": <paramref name="overrideRate"/> when it is 0 or more, else the hit-point rate.</summary>
    public void UpdateDamageView(float overrideRate)
    {
        if (!_initialized || _meshRenderer is null)
        {
            Log.Warning("invalid material property block");
            return;
        }

        var block = _damageViewBlock ??= new MaterialPropertyBlock();
        _meshRenderer.GetPropertyBlock(block);
        var rate = overrideRate >= 0f ? overrideRate : _hitPoint / _maxHitPoint;
        block.SetFloat(HitPointRateProperty, rate);
        _meshRenderer.SetPropertyBlock(block);
    }

    public void SetVisibility(bool visible)
    {
        if (_meshRenderer is not null)
        {
            _meshRenderer.Enabled = visible;
        }

        if (_trailRenderer is not null)
        {
            _trailRenderer.Enabled = visible;
        }
    }

    /// <summary>True: a dynamic body under gravity; false: kinematic, no gravity.</summary>
    public void EnabledPhysics(bool enabled)
    {
        if (enabled)
        {
            TakeOwnBody();
        }

        if (_rigidbody is null)
        {
            return;
        }

        _rigidbody.UseGravity = enabled;
        _rigidbody.IsKinematic = !enabled;
    }

    /// <summary>True when this chunk's line is known and every chunk on it is destroyed.</summary>
    public bool IsSameLineDestructed()
    {
        if (_sameLinePartsList.Count == 0)
        {
            return false;
        }

        foreach (var parts in _sameLinePartsList)
        {
            if (!parts._isDestructed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The nearest ragdoll joint up the bone chain, looking at no more than <paramref name="iterateNum"/> bones.</summary>
    public IJoint? FindParentJoint(int iterateNum)
    {
        var bone = _parentVoxelBone;
        for (var looked = 0; bone is not null && looked < iterateNum; looked++)
        {
            if (bone.ActiveRagdollJoint is { } joint)
            {
                return joint;
            }

            bone = bone.Parent;
        }

        return null;
    }

    public void StartBeginAdsorptionIntervalTimer() => _adsorptionIntervalTimer?.Start();

    public void StopBeginAdsorptionIntervalTimer() => _adsorptionIntervalTimer?.Stop();

    /// <summary>Advances the adsorption interval by one physics step; the caller drives it.</summary>
    public void ManualFixedUpdateAdsorptionIntervalTimer(Action? completedFunc) =>
        _adsorptionIntervalTimer?.ManualFixedUpdate(onCompleted: completedFunc);

    /// <summary>
    /// Moves the chunk to <paramref name="targetJoint"/> over the move duration and joins it to the body
    /// that owns the joint's bone (the first argument is not consulted). Only with adsorption enabled.
    /// </summary>
    public void StartAdsorptionJoint(DestructibleVoxelSkinnedMesh? targetOwnerVoxelSkinnedMesh, ActiveRagdollJoint targetJoint)
    {
        var settings = _destructibleVoxelPartsAttributes;
        if (!settings.EnabledAdsorption)
        {
            return;
        }

        _adsorptionMoveTimer = new Timer(settings.AdsorptionMoveDuration)
        {
            OnStarted = () =>
            {
                if (_rigidbody is not null)
                {
                    _rigidbody.UseGravity = false;
                }
            },
            OnUpdate = rate => MoveTowards(targetJoint, rate),
            OnCompleted = () => StopAdsorption(targetJoint),
        };
        _adsorptionMoveTimer.Start();
        StepWhileTiming();
    }

    /// <summary>Ends the move: joins the joint's body, another live bone of it, or falls free when there is none.</summary>
    public void StopAdsorption(ActiveRagdollJoint targetJoint)
    {
        if (!_destructibleVoxelPartsAttributes.EnabledAdsorption)
        {
            return;
        }

        _adsorptionMoveTimer?.Stop();
        _adsorptionMoveTimer = null;

        var bone = targetJoint.DestructibleVoxelBone;
        var mesh = bone?.OwnerDestructibleVoxelSkinnedMesh;
        if (bone is null || mesh is null || mesh.IsDead)
        {
            FallFree();
            return;
        }

        if (targetJoint.IsBroken || bone.IsDestructed)
        {
            bone = mesh.PickAliveBone();
            if (bone is null)
            {
                FallFree();
                return;
            }

            _rigidbody?.MovePosition(bone.Transform.Position);
        }

        bone.JoinParts(this);
        if (_destructibleVoxelPartsAttributes.HidePartsWhenAdsorpted)
        {
            SetVisibility(false);
        }

        _ownerDestructibleVoxelMesh = mesh;
        mesh.JoinParts(this);

        // Back in a body, but never destroyed again: it counts for its new body's totals only.
        ProxyObject.Tag = _defaultTagName;
        EnabledPhysics(false);
    }

    /// <summary>A joined chunk whose new body died drops with the rest of it.</summary>
    internal void ReleaseJoined()
    {
        ProxyObject.Tag = GameObject.UntaggedTag;
        var physicsRoot = ServiceLocator.Resolve<PhysicsRoot>();
        ProxyObject.Transform.SetParent(physicsRoot is { IsDestroyed: false } ? physicsRoot.Transform : _physicsParent, worldPositionStays: true);
        EnabledPhysics(true);
    }

    protected override void FixedUpdate()
    {
        if (_autoHidden.Tick())
        {
            SetVisibility(false);
        }

        if (_autoDestructWhenEmptyNearestParts.Tick())
        {
            Destruct(_cachedDamageData);
        }

        _adsorptionMoveTimer?.ManualFixedUpdate();
        StepWhileTiming();
    }

    protected override void OnDestroy()
    {
        if (!_initialized)
        {
            return;
        }

        // A neighbour going in the same teardown keeps this one on its list (both go).
        foreach (var neighbor in _neighborPartsList)
        {
            if (!neighbor.GameObject.IsBeingDestroyed)
            {
                neighbor._watchers?.Remove(this);
            }
        }
    }

    private GameObject ProxyObject => _proxyMeshObj ?? GameObject;

    // A standing chunk of a bone rides on the bone's body; breaking loose, its own body goes on,
    // moving as its spot on the bone did (returned, to set once the body is dynamic).
    private Vector3? TakeOwnBody()
    {
        if (_rigidbody is not { Enabled: false } rigidbody)
        {
            return null;
        }

        var carrier = _collider?.AttachedRigidbody;
        rigidbody.Enabled = true;
        if (carrier is null)
        {
            return null;
        }

        var offset = Transform.Position - carrier.WorldCenterOfMass;
        return carrier.Velocity + Vector3.Cross(carrier.AngularVelocity, offset);
    }

    private void MoveTowards(ActiveRagdollJoint targetJoint, float rate)
    {
        if (_rigidbody is null)
        {
            return;
        }

        var position = _rigidbody.Position;
        var target = targetJoint.Transform.Position;
        _rigidbody.MovePosition(position + Math.Clamp(rate, 0f, 1f) * (target - position));
        if (Vector3.Distance(target, position) < _destructibleVoxelPartsAttributes.EnabledAdsorptionDistanceThreshold)
        {
            StopAdsorption(targetJoint);
        }
    }

    private void FallFree()
    {
        EnabledPhysics(true);
        if (_trailRenderer is not null)
        {
            _trailRenderer.Enabled = false;
        }
    }

    private bool Subtract(float damage, DamageData? damageData)
    {
        _hitPoint -= damage;
        if (_hitPoint <= 0f)
        {
            _hitPoint = 0f;
            Destruct(damageData);
            return true;
        }

        return false;
    }

    private void OnDestructedNearestParts(DestructibleVoxelParts destructedNearestParts, DamageData? damageData)
    {
        if (!_destructibleVoxelPartsAttributes.EnabledAutoDestructWhenEmptyNearestParts || _isDestructed || _autoDestructWhenEmptyNearestParts.IsStarted)
        {
            return;
        }

        _currentNeighborPartsCount -= 1f;
        if (_currentNeighborPartsCount <= _destructibleVoxelPartsAttributes.AutoDestructRateEmptyNearestParts * _neighborPartsList.Count)
        {
            BeginAutoDestruct(damageData);
            return;
        }

        if (!_hasNeighborBottomParts)
        {
            return;
        }

        if (_neighborBottomPartsList.Contains(destructedNearestParts))
        {
            _currentNeighborBottomPartsCount -= 1f;
        }

        if (_currentNeighborBottomPartsCount <= 0f)
        {
            BeginAutoDestruct(damageData);
        }
    }

    private void BeginAutoDestruct(DamageData? damageData)
    {
        _cachedDamageData = damageData;
        _autoDestructWhenEmptyNearestParts.Start(_destructibleVoxelPartsAttributes.AutoDestructIntervalWhenEmptyNearestParts);
        StepWhileTiming();
    }

    // Thousands of chunks stand idle: the physics step only calls those with a delay or a move running.
    private void StepWhileTiming() =>
        StepsFixedUpdate = _autoHidden.IsRunning || _autoDestructWhenEmptyNearestParts.IsRunning || _adsorptionMoveTimer is not null;
}
