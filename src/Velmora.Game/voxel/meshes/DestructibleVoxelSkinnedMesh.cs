/*
 * Runs a boned body from set-up to death. Prepare must come before Initialize, which settles the
 * root, passes the settings to the base and the bones, subscribes to each bone's destruction and
 * then sets up the chunks. Whole bones are broken through TryDestructAllParts or by the cut-line
 * search in FixedUpdate. A bone's OnDestructed event leads to the handler here, which calls Dead
 * once no bone under the root has chunks left; FixedUpdate also calls Dead when the fatal bones
 * are gone. The alive checks walk down from _rootBone, so a bone outside that tree does not keep
 * the body alive.
 */
using Utilities;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>
/// A voxelized body on a skeleton: besides the chunk bookkeeping it breaks off bones that lost most
/// of their chunks, cuts limbs at splitter bones when a whole line of chunks is gone, dies when its
/// fatal bones or all its bones are gone, and bursts debris from the surviving bones at death.
/// </summary>
public sealed class DestructibleVoxelSkinnedMesh : DestructibleVoxelMesh
{
    private DestructibleVoxelBone? _rootBone;
    private DestructibleVoxelProxyBlockHead? _headProxyBlock;
    /// <summary>
    /// Defaults stand ready in both settings fields, so Initialize works with null arguments even
    /// when Prepare was not called.
    /// </summary>
    private DestructibleVoxelSkinnedMeshAttributes _destructibleVoxelSkinnedMeshAttributes = new();
    private DestructibleVoxelBoneAttributes _destructibleVoxelBoneAttributes = new();
    private readonly List<DestructibleVoxelBone> _voxelBones = new();
    private readonly List<DestructibleVoxelBone> _aliveBones = new();

    /// <summary>Raised for every bone that loses its last chunk.</summary>
    public Action<DestructibleVoxelBone>? OnDestructedBone;

    public DestructibleVoxelBone? RootBone => _rootBone;
    public DestructibleVoxelProxyBlockHead? HeadProxyBlock => _headProxyBlock;
    public IReadOnlyList<DestructibleVoxelBone> VoxelBones => _voxelBones;
    public IReadOnlyList<DestructibleVoxelBoneSplitterList> SplitterLists => _destructibleVoxelBoneSplitterLists;
    public DestructibleVoxelSkinnedMeshAttributes DestructibleVoxelSkinnedMeshAttributes => _destructibleVoxelSkinnedMeshAttributes;
    public DestructibleVoxelBoneAttributes DestructibleVoxelBoneAttributes => _destructibleVoxelBoneAttributes;

    /// <summary>Template data: the head's proxy block and the default settings (fatal bones among them).</summary>
    internal void Prepare(DestructibleVoxelProxyBlockHead? headProxyBlock, DestructibleVoxelSkinnedMeshAttributes attributes)
    {
        // Must run before Initialize: a later call would swap the settings here while the base and
        // the bones keep the ones they were given.
        _headProxyBlock = headProxyBlock;
        _destructibleVoxelSkinnedMeshAttributes = attributes;
    }

    public void Initialize(DestructibleVoxelSkinnedMeshAttributes? destructibleVoxelSkinnedMeshAttributes, DestructibleVoxelBoneAttributes? destructibleVoxelBoneAttributes, DestructibleVoxelPartsAttributes? destructibleVoxelPartsAttributes)
    {
        // Passing null keeps a root that is already set and searches for one only when there is
        // none.
        SetRootBone(null);
        if (destructibleVoxelSkinnedMeshAttributes is not null)
        {
            _destructibleVoxelSkinnedMeshAttributes = destructibleVoxelSkinnedMeshAttributes;
        }

        if (destructibleVoxelBoneAttributes is not null)
        {
            _destructibleVoxelBoneAttributes = destructibleVoxelBoneAttributes;
        }

        // Hands over the field rather than the argument, so a null argument still gives the base
        // the template's or default settings.
        base.Initialize(_destructibleVoxelSkinnedMeshAttributes, destructibleVoxelPartsAttributes);

        _voxelBones.Clear();
        // Inactive bones are included so that they too get their settings and the destruction
        // handler.
        GameObject.GetComponentsInChildren(_voxelBones, includeInactive: true);
        foreach (var bone in _voxelBones)
        {
            bone.Initialize(this, _destructibleVoxelSkinnedMeshAttributes, _destructibleVoxelBoneAttributes);
            bone.OnDestructed += OnDestructedVoxelBoneHandler;
        }

        InitializeParts(null);
    }

    /// <summary>The given root, else the template's, else the first child of the body that carries a bone.</summary>
    public void SetRootBone(DestructibleVoxelBone? rootBone)
    {
        if (rootBone is not null)
        {
            _rootBone = rootBone;
        }
        else if (_rootBone is null)
        {
            // Only direct children are looked at, and the first with a bone wins. If none has one
            // the root stays null, and every walk for alive bones then finds nothing.
            foreach (var child in Transform.Children)
            {
                if (child.GameObject.GetComponent<DestructibleVoxelBone>() is { } bone)
                {
                    _rootBone = bone;
                    break;
                }
            }
        }

        if (_rootBone is null)
        {
            Log.Warning("invalid root voxel bone");
        }
    }

    public void PrepareSplitter(IEnumerable<DestructibleVoxelBoneTransformSplitterList> destructibleVoxelBoneTransformSplitterLists)
    {
        // Lists are appended, so a second call adds to the first. A transform without a bone is
        // skipped, but its list is added even if it ends up empty.
        foreach (var transformList in destructibleVoxelBoneTransformSplitterLists)
        {
            var list = new DestructibleVoxelBoneSplitterList();
            foreach (var transform in transformList.ConsiderBones)
            {
                if (transform.GameObject.GetComponent<DestructibleVoxelBone>() is { } bone)
                {
                    list.ConsiderBones.Add(bone);
                }
            }

            _destructibleVoxelBoneSplitterLists.Add(list);
        }
    }

    /// <summary>Bones under the root with at least one standing chunk, parents before children.</summary>
    public List<DestructibleVoxelBone> GetAliveBones()
    {
        // A new list for the caller to keep, unlike the shared one behind PickAliveBone.
        var alive = new List<DestructibleVoxelBone>();
        CollectAliveBones(_rootBone, alive);
        return alive;
    }

    /// <summary>
    /// Null when no bone has chunks left. DestructibleVoxelParts.StopAdsorption uses this to find
    /// another bone for a chunk whose target joint or bone is gone, and lets the chunk fall free on
    /// null.
    /// </summary>
    public DestructibleVoxelBone? PickAliveBone()
    {
        var alive = AliveBonesScratch();
        return alive.Count == 0 ? null : alive[Rand.Range(0, alive.Count)];
    }

    /// <summary>
    /// Asks only the bone's own two flags, and a chunk without a bone gives false.
    /// TryDestructAllParts also needs the body-wide EnabledChainDestructibleChildBones, so true
    /// here does not mean the bone will break.
    /// </summary>
    public bool EnabledDestructAllParts(DestructibleVoxelParts parts, DamageData? damageData) =>
        parts.ParentVoxelBone is { CanDestructBone: true, EnabledChainDestructibleChildren: true };

    public override void TryDestructAllParts(DestructibleVoxelParts parts, DamageData? damageData)
    {
        if (_destructibleVoxelSkinnedMeshAttributes.EnabledChainDestructibleChildBones
            && parts.ParentVoxelBone is { CanDestructBone: true, EnabledChainDestructibleChildren: true } bone)
        {
            bone.DestructAllParts(damageData);
        }
    }

    public override void Dead()
    {
        // The burst comes before the base's own death handling. When the last bone's loss caused
        // the death, no alive bone is left and nothing bursts; a death by fatal bones can still
        // burst from the others.
        EmitDeadParticle();
        base.Dead();
    }

    /// <summary>A burst from each of up to pool-size surviving bones, in random order.</summary>
    public override void EmitDeadParticle()
    {
        var alive = AliveBonesScratch();
        if (!HasParticlePool)
        {
            return;
        }

        Shuffle(alive);
        // With a pool of 8 and 3 alive bones, 3 are tried; with 20 alive, the first 8 of the
        // shuffled list. A bone that yields no chunk is skipped, not replaced.
        var count = Math.Min(ParticlesPool!.PoolNum, alive.Count);
        for (var i = 0; i < count; i++)
        {
            if (alive[i].PickAliveParts() is { } parts)
            {
                EmitParticle(new DestructibleVoxelParticleParams(parts.WorldCenterPosition), _destructibleVoxelMeshAttributesBase.DeadParticleShapeRadius);
            }
        }
    }

    public void OnDestructedVoxelBoneHandler(DestructibleVoxelBone bone)
    {
        // Unsubscribing first makes each bone report once, even if subscribers to OnDestructedBone
        // cause more destruction.
        bone.OnDestructed -= OnDestructedVoxelBoneHandler;
        OnDestructedBone?.Invoke(bone);
        if (!HasAliveBone(_rootBone))
        {
            Dead();
        }
    }

    protected override void FixedUpdate()
    {
        _headProxyBlock?.LookAtCamera();

        // The count test is needed because TrueForAll is true for an empty list, which would kill
        // a body with no fatal bones at once.
        if (_destructibleVoxelSkinnedMeshAttributes.FatalBones is { Count: > 0 } fatal && fatal.TrueForAll(b => b.IsDestructed))
        {
            Dead();
            return;
        }

        if (IsDead || _destructibleVoxelBoneSplitterLists.Count == 0 || _voxelParts.Count == 0)
        {
            return;
        }

        for (var n = 0; n < _destructibleVoxelMeshAttributesBase.CheckSameLineNumLimit; n++)
        {
            // Spreads the search over steps by resuming where the last one stopped. With 10
            // chunks, a limit of 3 and the index at 8, it checks 9, 0 and 1. The empty-list return
            // above keeps the modulo from dividing by zero.
            _currentCheckSameLinePartsIndex = (_currentCheckSameLinePartsIndex + 1) % _voxelParts.Count;
            var parts = _voxelParts[_currentCheckSameLinePartsIndex];
            if (!parts.IsSameLineDestructed())
            {
                continue;
            }

            foreach (var splitter in _destructibleVoxelBoneSplitterLists)
            {
                foreach (var bone in splitter.ConsiderBones)
                {
                    // A fully destroyed line breaks only the bone that owns the checked chunk, and
                    // only if a splitter list names it. No hit is behind the cut, hence the null
                    // damage.
                    if (bone == parts.ParentVoxelBone
                        && _destructibleVoxelSkinnedMeshAttributes.EnabledChainDestructibleChildBones
                        && bone.EnabledChainDestructibleChildren)
                    {
                        bone.DestructAllParts(null);
                    }
                }
            }
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var bone in _voxelBones)
        {
            // Removing a handler that a destroyed bone already dropped does nothing, so all bones
            // can be treated alike.
            bone.OnDestructed -= OnDestructedVoxelBoneHandler;
        }
    }

    // The fatal-bone check calls Dead() every step after death, and with it the death burst's walk:
    // one list for the walks, filled afresh each time, so a dead body costs nothing per step.
    private List<DestructibleVoxelBone> AliveBonesScratch()
    {
        // The returned list is valid only until the next call, which refills it; use it at once
        // and do not store it.
        _aliveBones.Clear();
        CollectAliveBones(_rootBone, _aliveBones);
        return _aliveBones;
    }

    private static void CollectAliveBones(DestructibleVoxelBone? bone, List<DestructibleVoxelBone> alive)
    {
        if (bone is null)
        {
            return;
        }

        if (!bone.IsEmptyParts)
        {
            alive.Add(bone);
        }

        // Children are visited even when their parent is empty, so a hand can count as alive after
        // its forearm is gone.
        foreach (var child in bone.Children)
        {
            CollectAliveBones(child, alive);
        }
    }

    /// <summary>
    /// Answers the same question as an empty CollectAliveBones result, but stops at the first bone
    /// with chunks and fills no list.
    /// </summary>
    private static bool HasAliveBone(DestructibleVoxelBone? bone)
    {
        if (bone is null)
        {
            return false;
        }

        if (!bone.IsEmptyParts)
        {
            return true;
        }

        foreach (var child in bone.Children)
        {
            if (HasAliveBone(child))
            {
                return true;
            }
        }

        return false;
    }

    private static void Shuffle(List<DestructibleVoxelBone> bones)
    {
        for (var i = bones.Count - 1; i > 0; i--)
        {
            // The upper bound is exclusive, so i + 1 lets an entry stay in place, which an even
            // shuffle needs.
            var j = Rand.Range(0, i + 1);
            (bones[i], bones[j]) = (bones[j], bones[i]);
        }
    }
}
