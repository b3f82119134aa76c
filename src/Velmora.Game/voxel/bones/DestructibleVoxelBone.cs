using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>
/// A skeleton bone of a skinned body with the chunks that ride on it: it counts its standing chunks,
/// says when enough are gone to break it off, acts on its whole sub-tree at once and reports its own
/// destruction once, with its last chunk.
/// </summary>
public sealed class DestructibleVoxelBone : Component
{
    public List<DestructibleVoxelBone> Children = new();
    public DestructibleVoxelBone? Parent;
    public List<DestructibleVoxelParts> VoxelParts = new();

    private bool _enabledChainDestructibleChildren = true;
    private DestructibleVoxelProxyBlock? _destructibleVoxelProxyBlock;
    private float _initialPartsHitPoint = -1f;
    private int _vertexCount = -1;
    private int _partsCount = -1;

    /// <summary>Raised once, when the last standing chunk of the bone is destroyed.</summary>
    public Action<DestructibleVoxelBone>? OnDestructed;

    private int _defaultPartsNum;
    private int _currentPartsNum;
    private IJoint? _activeRagdollJoint;
    private DestructibleVoxelSkinnedMeshAttributes? _destructibleVoxelSkinnedMeshAttributes;
    private DestructibleVoxelBoneAttributes _destructibleVoxelBoneAttributes = new();
    private readonly List<Vector3> _partsInitialLocalPositions = new();
    private DestructibleVoxelSkinnedMesh? _ownerDestructibleVoxelSkinnedMesh;
    private bool _isDestructed;

    public DestructibleVoxelSkinnedMesh? OwnerDestructibleVoxelSkinnedMesh => _ownerDestructibleVoxelSkinnedMesh;
    public bool IsDestructed => _isDestructed;

    /// <summary>The ragdoll joint on this bone's object, if the body is a ragdoll.</summary>
    public IJoint? ActiveRagdollJoint => _activeRagdollJoint;

    public float InitialPartsHitPoint => _initialPartsHitPoint;
    public int VertexCount => _vertexCount;
    public int PartsCount => _partsCount;
    public bool EnabledChainDestructibleChildren => _enabledChainDestructibleChildren;
    public DestructibleVoxelProxyBlock? ProxyBlock => _destructibleVoxelProxyBlock;
    public bool IsEmptyParts => _currentPartsNum <= 0;
    public int InitialPartsNum => _defaultPartsNum;
    public int CurrentPartsNum => _currentPartsNum;

    /// <summary>True once few enough chunks stand: below the break rate, or any loss with single-chunk breaking, or none left.</summary>
    public bool CanDestructBone
    {
        get
        {
            if (_currentPartsNum <= 0)
            {
                return true;
            }

            var rate = Math.Clamp((float)_currentPartsNum / _defaultPartsNum, 0f, 1f);
            var threshold = _destructibleVoxelBoneAttributes.EnabledDestructBoneWithSingleParts ? 1f : _destructibleVoxelBoneAttributes.AutoBreakRateByExistsPartsRate;
            return rate < threshold;
        }
    }

    /// <summary>Builds the bone tree of a skeleton: a bone on the root and on every descendant transform.</summary>
    public static DestructibleVoxelBone BuildBone(Transform rootTransform)
    {
        var root = rootTransform.GameObject.GetComponent<DestructibleVoxelBone>() ?? rootTransform.GameObject.AddComponent<DestructibleVoxelBone>();
        BuildChildren(root);
        return root;
    }

    public static void RecursiveExec(DestructibleVoxelBone targetBone, Action<DestructibleVoxelBone> func)
    {
        func(targetBone);
        foreach (var child in targetBone.Children)
        {
            if (child is not null)
            {
                RecursiveExec(child, func);
            }
        }
    }

    public void RecursiveExec(Action<DestructibleVoxelBone> func) => RecursiveExec(this, func);

    /// <summary>Template data of a bone, as the body's template sets it up.</summary>
    internal void Prepare(bool enabledChainDestructibleChildren, float initialPartsHitPoint, DestructibleVoxelProxyBlock? proxyBlock)
    {
        _enabledChainDestructibleChildren = enabledChainDestructibleChildren;
        _initialPartsHitPoint = initialPartsHitPoint;
        _destructibleVoxelProxyBlock = proxyBlock;
    }

    public void Initialize(DestructibleVoxelSkinnedMesh destructibleVoxelSkinnedMesh, DestructibleVoxelSkinnedMeshAttributes destructibleVoxelSkinnedMeshAttributes, DestructibleVoxelBoneAttributes destructibleVoxelBoneAttributes)
    {
        _ownerDestructibleVoxelSkinnedMesh = destructibleVoxelSkinnedMesh;
        _defaultPartsNum = VoxelParts.Count;
        _currentPartsNum = VoxelParts.Count;
        _activeRagdollJoint = GameObject.GetComponent<IJoint>();
        _destructibleVoxelSkinnedMeshAttributes = destructibleVoxelSkinnedMeshAttributes;
        _destructibleVoxelBoneAttributes = destructibleVoxelBoneAttributes;
        _partsInitialLocalPositions.Clear();
        foreach (var parts in VoxelParts)
        {
            _partsInitialLocalPositions.Add(parts.Transform.LocalPosition);
        }

        _destructibleVoxelProxyBlock?.SetPhysics(false);
    }

    public void AddChildBone(DestructibleVoxelBone bone)
    {
        Children.Add(bone);
        bone.Parent = this;
    }

    public void SetVertexCount(int count) => _vertexCount = count;

    public void SetPartsCount(int count) => _partsCount = count;

    /// <summary>The first standing chunk in list order; none when the counter says none stand or all listed are gone.</summary>
    public DestructibleVoxelParts? PickAliveParts()
    {
        if (_currentPartsNum <= 0)
        {
            return null;
        }

        foreach (var parts in VoxelParts)
        {
            if (!parts.IsDestructed)
            {
                return parts;
            }
        }

        return null;
    }

    public Vector3 PickPartsInitialPosition() =>
        _partsInitialLocalPositions[Rand.Range(0, _partsInitialLocalPositions.Count)];

    /// <summary>Told by the body when one of this bone's chunks is destroyed.</summary>
    public void OnDestructedParts(DestructibleVoxelParts parts)
    {
        if (_currentPartsNum <= 0)
        {
            return;
        }

        _currentPartsNum--;
        if (_currentPartsNum > 0)
        {
            return;
        }

        _isDestructed = true;
        OnDestructed?.Invoke(this);
    }

    /// <summary>Takes an adsorbed chunk onto this bone (counters unchanged).</summary>
    public void JoinParts(DestructibleVoxelParts parts)
    {
        parts.Transform.SetParent(Transform, worldPositionStays: true);
        parts.SetVoxelBone(this);
    }

    public void ApplyDamage(DamageData? damageData) => ForEachParts(p => p.ApplyDamage(damageData));

    public void ApplyDamage(float damage) => ForEachParts(p => p.ApplyDamage(damage));

    /// <summary>Destroys every chunk of this bone's sub-tree, then drops this bone's own proxy block.</summary>
    public void DestructAllParts(DamageData? damageData)
    {
        DestructSubTree(this, damageData);
        _destructibleVoxelProxyBlock?.Break(_destructibleVoxelSkinnedMeshAttributes?.PhysicsParent);
    }

    // The walk of RecursiveExec without its closures: a limb breaking off runs this for every bone.
    private static void DestructSubTree(DestructibleVoxelBone bone, DamageData? damageData)
    {
        foreach (var parts in bone.VoxelParts)
        {
            parts.Destruct(damageData);
        }

        foreach (var child in bone.Children)
        {
            if (child is not null)
            {
                DestructSubTree(child, damageData);
            }
        }
    }

    public List<DestructibleVoxelBone> GetAllBones()
    {
        var bones = new List<DestructibleVoxelBone>();
        RecursiveExec(bones.Add);
        return bones;
    }

    private void ForEachParts(Action<DestructibleVoxelParts> action) =>
        RecursiveExec(bone =>
        {
            // Destruction re-parents chunks but never edits the lists, so a plain walk is safe.
            foreach (var parts in bone.VoxelParts)
            {
                action(parts);
            }
        });

    private static void BuildChildren(DestructibleVoxelBone bone)
    {
        foreach (var child in bone.Transform.Children)
        {
            var childBone = child.GameObject.GetComponent<DestructibleVoxelBone>() ?? child.GameObject.AddComponent<DestructibleVoxelBone>();
            bone.AddChildBone(childBone);
            BuildChildren(childBone);
        }
    }
}
