using Utilities;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>
/// A voxelized body: it owns the chunks under its object, counts the standing voxels, emits debris
/// when chunks are hit or lost, decides when the body is dead and then lets every chunk go.
/// </summary>
public abstract class DestructibleVoxelMesh : Component
{
    protected readonly List<DestructibleVoxelBoneSplitterList> _destructibleVoxelBoneSplitterLists = new();
    protected DestructibleVoxelPartsAttributes _destructibleVoxelPartsAttributes = new();
    private Template? _destructParticle;
    private int _vertexCount;
    private int _partsCount;
    private int _defaultVoxelsCount;
    private int _aliveVoxelsCount;
    private int _aliveVoxelPartsCount;

    /// <summary>Raised once, when the body dies, before its chunks are swept away.</summary>
    public Action<DestructibleVoxelMesh>? OnDead;

    /// <summary>Raised for every destroyed chunk of the body.</summary>
    public Action<DestructibleVoxelParts>? OnDestructedParts;

    protected readonly List<DestructibleVoxelParts> _voxelParts = new();
    private readonly List<DestructibleVoxelParts> _aliveVoxelParts = new();
    private readonly List<DestructibleVoxelParts> _joinedVoxelParts = new();
    protected int _currentCheckSameLinePartsIndex;
    private bool _isDead;
    private GameObjectPool<DestructibleVoxelParticle>? _particlesPool;

    // One delegate each for all chunks, made once: every subscription would otherwise make its own.
    private Action<DestructibleVoxelParts, DamageData?>? _onPartsDestructed;
    private Action<DestructibleVoxelParts, DamageData?>? _onPartsDamaged;
    protected DestructibleVoxelMeshAttributesBase _destructibleVoxelMeshAttributesBase = new();

    /// <summary>Standing voxels over voxels at initialization; above 1 when chunks of other bodies joined.</summary>
    public float VoxelPartsRate => _defaultVoxelsCount > 0 ? (float)_aliveVoxelsCount / _defaultVoxelsCount : 0f;

    public IReadOnlyList<DestructibleVoxelParts> VoxelParts => _voxelParts;
    public IReadOnlyList<DestructibleVoxelParts> AliveVoxelParts => _aliveVoxelParts;
    public bool IsDead => _isDead;
    public int DefaultVoxelsCount => _defaultVoxelsCount;
    public int AliveVoxelsCount => _aliveVoxelsCount;
    public int AliveVoxelPartsCount => _aliveVoxelPartsCount;
    public int VertexCount => _vertexCount;
    public int PartsCount => _partsCount;
    public DestructibleVoxelMeshAttributesBase DestructibleVoxelMeshAttributesBase => _destructibleVoxelMeshAttributesBase;
    public DestructibleVoxelPartsAttributes DestructibleVoxelPartsAttributes => _destructibleVoxelPartsAttributes;
    public GameObjectPool<DestructibleVoxelParticle>? ParticlesPool => _particlesPool;

    /// <summary>Loads the body template "DestructibleVoxelMeshes/<paramref name="name"/>" and builds an instance.</summary>
    public static DestructibleVoxelMesh? InstantiateMesh(string name, Transform? parent = null)
    {
        DestructibleVoxelMeshResources.AddProvider();
        var template = Resources.Load<Template>(MeshVoxelization.DIR_NAME + "/" + name);
        return template?.Instantiate(parent).GetComponent<DestructibleVoxelMesh>();
    }

    /// <summary>Template data: the fallback particle.</summary>
    internal void PrepareParticle(Template? destructParticle) => _destructParticle = destructParticle;

    /// <summary>Template data: the chunk settings used unless the owner gives its own.</summary>
    internal void PrepareParts(DestructibleVoxelPartsAttributes destructibleVoxelPartsAttributes) => _destructibleVoxelPartsAttributes = destructibleVoxelPartsAttributes;

    public void Initialize(DestructibleVoxelMeshAttributesBase? destructibleVoxelMeshAttributesBase, DestructibleVoxelPartsAttributes? destructibleVoxelPartsAttributes)
    {
        if (destructibleVoxelMeshAttributesBase is not null)
        {
            _destructibleVoxelMeshAttributesBase = destructibleVoxelMeshAttributesBase;
        }

        if (destructibleVoxelPartsAttributes is not null)
        {
            _destructibleVoxelPartsAttributes = destructibleVoxelPartsAttributes;
        }
    }

    /// <summary>Sets up every chunk under the body; <paramref name="executeEachParts"/> runs once per chunk after it.</summary>
    public void InitializeParts(Action<DestructibleVoxelParts>? executeEachParts)
    {
        _voxelParts.Clear();
        GameObject.GetComponentsInChildren(_voxelParts, includeInactive: true);
        _aliveVoxelParts.Clear();
        _defaultVoxelsCount = 0;
        foreach (var parts in _voxelParts)
        {
            parts.Initialize(this, _destructibleVoxelMeshAttributesBase, _destructibleVoxelPartsAttributes);
            parts.OnDestructed += _onPartsDestructed ??= OnDestructedVoxelPartsHandler;
            parts.OnDamaged += _onPartsDamaged ??= OnDamagedVoxelPartsHandler;
            executeEachParts?.Invoke(parts);
            _aliveVoxelParts.Add(parts);
            _defaultVoxelsCount += parts.VoxelsCount;
        }

        _aliveVoxelsCount = _defaultVoxelsCount;
        _aliveVoxelPartsCount = _voxelParts.Count;

        var particle = _destructibleVoxelMeshAttributesBase.Particle ?? _destructParticle;
        if (_destructibleVoxelMeshAttributesBase.AllowEmitParticleWhenDestructedParts && particle is not null)
        {
            _particlesPool = new GameObjectPool<DestructibleVoxelParticle>(particle, _destructibleVoxelMeshAttributesBase.ParticlePoolCont, _destructibleVoxelMeshAttributesBase.PhysicsParent);
        }
    }

    /// <summary>Counts an adsorbed chunk of another body among this body's standing chunks.</summary>
    public void JoinParts(DestructibleVoxelParts parts)
    {
        _joinedVoxelParts.Add(parts);
        _aliveVoxelParts.Add(parts);
        _aliveVoxelsCount += parts.VoxelsCount;
        _aliveVoxelPartsCount = _aliveVoxelParts.Count;
    }

    public void DestructAllVoxelParts()
    {
        foreach (var parts in _voxelParts)
        {
            if (!parts.IsDestructed)
            {
                parts.Destruct(null);
            }
        }
    }

    public virtual void Dead()
    {
        if (_isDead)
        {
            return;
        }

        _isDead = true;
        OnDead?.Invoke(this);
        DestructAllVoxelParts();

        // Chunks taken in from other bodies cannot be destroyed again; they fall with this one.
        foreach (var parts in _joinedVoxelParts)
        {
            parts.ReleaseJoined();
        }
    }

    public abstract void TryDestructAllParts(DestructibleVoxelParts parts, DamageData? damageData);

    public virtual void EmitDeadParticle()
    {
    }

    /// <summary>Plays the next pooled particle there, unless it is still playing (then the emission is dropped).</summary>
    public void EmitParticle(DestructibleVoxelParticleParams particleParams, float shapeRadius)
    {
        if (_particlesPool?.PickObject() is not { } particle || particle.IsPlaying)
        {
            return;
        }

        var scale = Transform.LossyScale.X;
        particle.SetScale(scale);
        particle.Emit(particleParams, scale * shapeRadius);
    }

    /// <summary>Totals of the chunks under the body, kept with the template.</summary>
    public void CacheStats()
    {
        var all = GetComponentsInChildren<DestructibleVoxelParts>(includeInactive: true);
        _vertexCount = all.Sum(p => p.VertexCount);
        _partsCount = all.Length;
    }

    public void OnDestructedVoxelPartsHandler(DestructibleVoxelParts parts, DamageData? damageData)
    {
        _aliveVoxelsCount -= parts.VoxelsCount;
        _aliveVoxelParts.Remove(parts);
        _aliveVoxelPartsCount = _aliveVoxelParts.Count;
        parts.ParentVoxelBone?.OnDestructedParts(parts);
        OnDestructedParts?.Invoke(parts);
        if (_isDead)
        {
            return;
        }

        if (_particlesPool is not null)
        {
            EmitDamageParticle(parts, damageData);
            if (_isDead)
            {
                return;
            }
        }

        var threshold = (int)(_destructibleVoxelMeshAttributesBase.VoxelHitPointPartsRate * _defaultVoxelsCount);
        if (_aliveVoxelsCount > threshold)
        {
            TryDestructAllParts(parts, damageData);
        }
        else
        {
            Dead();
        }
    }

    public void OnDamagedVoxelPartsHandler(DestructibleVoxelParts parts, DamageData? damageData) => EmitDamageParticle(parts, damageData);

    protected bool HasParticlePool => _particlesPool is not null;

    private void EmitDamageParticle(DestructibleVoxelParts parts, DamageData? damageData) =>
        EmitParticle(new DestructibleVoxelParticleParams(damageData?.HitPosition ?? parts.WorldCenterPosition), -1f);

    protected override void OnDestroy()
    {
        // Chunks going with the body keep the subscriptions; loose ones that stay are left.
        foreach (var parts in _voxelParts)
        {
            if (!parts.GameObject.IsBeingDestroyed)
            {
                parts.OnDestructed -= _onPartsDestructed ??= OnDestructedVoxelPartsHandler;
                parts.OnDamaged -= _onPartsDamaged ??= OnDamagedVoxelPartsHandler;
            }
        }

        // The debris pool hangs under the physics parent (the scene root for a prop), not under the
        // body: without this every level left its props' pools behind.
        if (_particlesPool is not null)
        {
            GameObject.Destroy(_particlesPool.RootObj);
        }
    }
}
