using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Content.VoxelBodies;

/// <summary>
/// A procedural source model: a triangle mesh made of closed shells (each voxelized on its own and
/// united), palette texture coordinates, four bone influences per vertex and, for skinned models, the
/// skeleton it is bound to.
/// </summary>
public sealed class SourceModel
{
    public SourceModel(string name, VoxelBodyKind kind, float voxelSize, IReadOnlyList<uint> palette)
    {
        Name = name;
        Kind = kind;
        VoxelSize = voxelSize;
        Palette = palette;
    }

    public string Name { get; }
    public VoxelBodyKind Kind { get; }
    public float VoxelSize { get; }
    public IReadOnlyList<uint> Palette { get; }

    public List<Vector3> Vertices { get; } = new();
    public List<Vector2> Uvs { get; } = new();
    public List<BoneWeight> BoneWeights { get; } = new();
    public List<int> Triangles { get; } = new();
    public List<SourceShell> Shells { get; } = new();

    /// <summary>Skeleton of a skinned model, parents first; empty for a prop.</summary>
    public List<SourceBone> Bones { get; } = new();

    /// <summary>Bone indices whose lines of chunks cut the limb (one list per limb).</summary>
    public List<List<int>> Splitters { get; } = new();

    public List<int> FatalBones { get; } = new();

    /// <summary>The head's proxy block: a few voxels in body space riding on one bone.</summary>
    public SourceProxyBlock? HeadProxyBlock { get; set; }

    /// <summary>
    /// How faces between chunks are classed. Fighters show flesh where a chunk is gone (only the body's
    /// surface is outer); props show their own colours there.
    /// </summary>
    public VoxelInnerFillMode InnerFillMode { get; init; } = VoxelInnerFillMode.OnlyGlobal;

    /// <summary>Chunk edge in voxels.</summary>
    public int ChunkSize { get; init; } = 2;

    public int BoneIndex(HumanBodyBones human) => Bones.FindIndex(b => b.HumanBone == human);
}

/// <summary>A closed part of the surface. Where shells overlap, the higher priority paints the voxel (decals: hair, belts, bands).</summary>
public readonly record struct SourceShell(int FirstTriangle, int TriangleCount, int Priority);

/// <summary>A skeleton bone in bind pose; <paramref name="Breakable"/> bones break off as a whole, <paramref name="PartsHitPoint"/> above 0 overrides its chunks' hit points.</summary>
public sealed record SourceBone(string Name, HumanBodyBones? HumanBone, int Parent, Vector3 BindPosition, bool Breakable = true, float PartsHitPoint = -1f);

public sealed class SourceProxyBlock
{
    public required int Bone { get; init; }

    /// <summary>Voxel centres in body space with their palette entries.</summary>
    public List<(Vector3 Center, int Palette)> Voxels { get; } = new();
}
