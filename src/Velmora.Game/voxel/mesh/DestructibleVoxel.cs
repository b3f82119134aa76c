using System.Numerics;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>One voxel of a body being prepared: its cube mesh, its box and body, and the faces it leaves open in its chunk.</summary>
public sealed class DestructibleVoxel : Component
{
    public const string VoxelUvProperty = "_VoxelUV";

    private SourceVoxel? _voxel;
    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private Rigidbody? _rigidbody;
    private BoxCollider? _boxCollider;

    /// <summary>Faces with no neighbour inside the voxel's chunk; none for a voxel that has no open-face list.</summary>
    public List<VoxelFaceDirection>? ApertureFaceDirections;

    private Mesh? _voxelMesh;
    private DestructibleVoxelAttributes _destructibleVoxelAttributes = new();

    public Mesh? VoxelMesh => _voxelMesh;
    public SourceVoxel? Voxel => _voxel;
    public BoxCollider? Collider => _boxCollider;
    public Material? Material => _meshRenderer?.SharedMaterial;
    public Rigidbody? RigidBody => _rigidbody;
    public Mesh? Mesh => _meshFilter?.SharedMesh;
    public (int X, int Y, int Z) GridIndices => _voxel?.GridIndices ?? default;

    /// <summary>Keeps the voxel and its mesh and fills the missing parts from its own object.</summary>
    public void Prepare(SourceVoxel voxel, Mesh voxelMesh, Material? material)
    {
        _voxel = voxel;
        _voxelMesh = voxelMesh;
        _meshFilter ??= GameObject.GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        _meshRenderer ??= GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _boxCollider ??= GameObject.GetComponent<BoxCollider>() ?? GameObject.AddComponent<BoxCollider>();
        _rigidbody ??= GameObject.GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        _meshRenderer.SharedMaterial = material;
    }

    public void ManualStart(DestructibleVoxelAttributes destructibleVoxelAttributes)
    {
        _destructibleVoxelAttributes = destructibleVoxelAttributes;
        EnabledPhysics(false);
    }

    /// <summary>True: a dynamic solid body under gravity; false: a kinematic trigger.</summary>
    public void EnabledPhysics(bool enabled)
    {
        if (_rigidbody is not null)
        {
            _rigidbody.UseGravity = enabled;
            _rigidbody.IsKinematic = !enabled;
        }

        if (_boxCollider is not null)
        {
            _boxCollider.IsTrigger = !enabled;
        }
    }

    public void Destruct()
    {
        GameObject.Tag = GameObject.UntaggedTag;
        EnabledPhysics(true);
        Transform.SetParent(_destructibleVoxelAttributes.PhysicsParent, worldPositionStays: true);
    }

    protected override void Awake()
    {
        if (_meshFilter is not null)
        {
            _meshFilter.SharedMesh = _voxelMesh;
        }

        if (_meshRenderer is null)
        {
            return;
        }

        var uv = _voxel is { TextureCoordinates.Length: > 0 } v ? v.TextureCoordinates[0] : Vector2.Zero;
        var block = new MaterialPropertyBlock();
        _meshRenderer.GetPropertyBlock(block);
        block.SetVector(VoxelUvProperty, new Vector4(uv.X, uv.Y, 0f, 0f));
        _meshRenderer.SetPropertyBlock(block);
    }
}
