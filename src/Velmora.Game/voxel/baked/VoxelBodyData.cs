using System.Numerics;
using Velmora.Engine;

namespace MeshVoxelization;

public enum VoxelBodyKind : byte
{
    Static = 0,
    Skinned = 1,
}

/// <summary>
/// A body template as the baker writes it: the voxel grid, the bones (skinned bodies), the chunks
/// with their voxels, open faces and neighbour lists, splitters, fatal bones and the head's proxy
/// block. Bones are in bind pose with identity rotations, so body-space offsets add up.
/// </summary>
public sealed class VoxelBodyData
{
    public string Name { get; set; } = "";
    public VoxelBodyKind Kind { get; set; }

    /// <summary>Edge length of one voxel in body units.</summary>
    public float VoxelSize { get; set; }

    /// <summary>Body-space position of the minimum corner of voxel (0, 0, 0).</summary>
    public Vector3 GridOrigin { get; set; }

    /// <summary>Colours (0xRRGGBBAA) of the one-row palette texture that voxel texture coordinates point into.</summary>
    public List<uint> Palette { get; } = new();

    /// <summary>Skeleton, parents before children; index 0 is the root. Empty for a static body.</summary>
    public List<VoxelBoneData> Bones { get; } = new();

    public List<VoxelChunkData> Chunks { get; } = new();

    /// <summary>Bone indices per splitter list: a fully destroyed line of chunks on one of them cuts it off.</summary>
    public List<List<int>> Splitters { get; } = new();

    /// <summary>Bone indices that kill the body once all of them are destroyed.</summary>
    public List<int> FatalBones { get; } = new();

    public VoxelProxyBlockData? HeadProxyBlock { get; set; }

    public int VoxelCount => Chunks.Sum(c => c.Voxels.Count);

    /// <summary>Texture coordinate of palette entry <paramref name="index"/>: the centre of its texel.</summary>
    public static Vector2 PaletteUv(int index, int paletteSize) => new((index + 0.5f) / paletteSize, 0.5f);

    /// <summary>Palette entry a texture coordinate samples.</summary>
    public static int PaletteIndex(Vector2 uv, int paletteSize) => Math.Clamp((int)MathF.Floor(uv.X * paletteSize), 0, paletteSize - 1);

    /// <summary>Body-space centre of a voxel.</summary>
    public Vector3 VoxelCenter(BakedVoxel voxel) =>
        GridOrigin + (new Vector3(voxel.X, voxel.Y, voxel.Z) + new Vector3(0.5f)) * VoxelSize;

    /// <summary>Body-space centre and size of the cubes of a set of voxels.</summary>
    public (Vector3 Center, Vector3 Size) BoundsOf(IEnumerable<BakedVoxel> voxels)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in voxels)
        {
            var c = VoxelCenter(v);
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }

        return ((min + max) * 0.5f, max - min + new Vector3(VoxelSize));
    }

    /// <summary>Body-space bind position of a bone (bind rotations are identity).</summary>
    public Vector3 BoneBindPosition(int boneIndex)
    {
        var position = Vector3.Zero;
        for (var i = boneIndex; i >= 0; i = Bones[i].Parent)
        {
            position += Bones[i].LocalPosition;
        }

        return position;
    }
}

public sealed class VoxelBoneData
{
    public string Name { get; set; } = "";

    /// <summary>The humanoid role of the bone, or null for an extra bone.</summary>
    public HumanBodyBones? HumanBone { get; set; }

    /// <summary>Index of the parent bone; −1 at the root.</summary>
    public int Parent { get; set; } = -1;

    /// <summary>Bind offset from the parent (from the body root for the root bone).</summary>
    public Vector3 LocalPosition { get; set; }

    public bool EnabledChainDestructibleChildren { get; set; } = true;

    /// <summary>Hit points of this bone's chunks; at or below 0 the chunk settings decide.</summary>
    public float InitialPartsHitPoint { get; set; } = -1f;
}

/// <summary>One voxel: grid indices, palette entry, and per face direction whether the face is built and whether it is outer surface.</summary>
public readonly record struct BakedVoxel(byte X, byte Y, byte Z, byte Palette, byte OpenFaces, byte OuterFaces)
{
    public bool IsOpen(VoxelFaceDirection direction) => (OpenFaces & (1 << (int)direction)) != 0;

    public bool IsOuter(VoxelFaceDirection direction) => (OuterFaces & (1 << (int)direction)) != 0;

    public (int X, int Y, int Z) Coord => (X, Y, Z);
}

public sealed class VoxelChunkData
{
    /// <summary>Index of the bone the chunk rides on; −1 on a static body.</summary>
    public int Bone { get; set; } = -1;

    /// <summary>Body-space centre of the chunk (the origin of its mesh).</summary>
    public Vector3 Center { get; set; }

    public List<BakedVoxel> Voxels { get; } = new();

    /// <summary>Chunks touching this one (indices into the body's chunk list).</summary>
    public List<int> Neighbors { get; } = new();

    /// <summary>The neighbours that hold this chunk up.</summary>
    public List<int> BottomNeighbors { get; } = new();

    /// <summary>The chunks, this one included, that together make one line across its limb; empty when none.</summary>
    public List<int> SameLine { get; } = new();
}

/// <summary>A solid piece riding on a bone while the bone is whole.</summary>
public sealed class VoxelProxyBlockData
{
    public int Bone { get; set; }

    /// <summary>Body-space centre of the block (the origin of its mesh).</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size of the block's box collider.</summary>
    public Vector3 Size { get; set; }

    public List<BakedVoxel> Voxels { get; } = new();
}
