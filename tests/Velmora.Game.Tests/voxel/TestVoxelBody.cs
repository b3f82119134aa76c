using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Game.Tests.Voxel;

/// <summary>
/// Small bodies for tests, made the way the baker makes them but by hand: one voxel per chunk, 0.1
/// units a voxel, neighbours by shared faces, support from the voxel below (props) or from the
/// neighbours nearer the root bone's chunks (skinned bodies, given per chunk), lines by hand.
/// </summary>
public sealed class TestVoxelBody
{
    public const float VoxelSize = 0.1f;

    private readonly VoxelBodyData _data;
    private readonly Dictionary<(int, int, int), int> _chunkAt = new();

    private TestVoxelBody(VoxelBodyKind kind)
    {
        _data = new VoxelBodyData { Name = "Test" + kind, Kind = kind, VoxelSize = VoxelSize, GridOrigin = Vector3.Zero };
        _data.Palette.AddRange([0xC08040FFu, 0x4080C0FFu]);
    }

    public VoxelBodyData Data => _data;

    public static TestVoxelBody Static() => new(VoxelBodyKind.Static);

    public static TestVoxelBody Skinned() => new(VoxelBodyKind.Skinned);

    /// <summary>A static block of x·y·z one-voxel chunks, each held up by the one below.</summary>
    public static TestVoxelBody StaticBlock(int x, int y, int z)
    {
        var body = Static();
        for (var j = 0; j < y; j++)
        {
            for (var k = 0; k < z; k++)
            {
                for (var i = 0; i < x; i++)
                {
                    body.Voxel(i, j, k);
                }
            }
        }

        return body.Link();
    }

    public int Bone(string name, int parent, Vector3 localPosition, bool chain = true)
    {
        _data.Bones.Add(new VoxelBoneData { Name = name, Parent = parent, LocalPosition = localPosition, EnabledChainDestructibleChildren = chain });
        return _data.Bones.Count - 1;
    }

    /// <summary>Adds a one-voxel chunk at grid cell (x, y, z) on <paramref name="bone"/>; returns its index.</summary>
    public int Voxel(int x, int y, int z, int bone = -1)
    {
        var chunk = new VoxelChunkData { Bone = bone };
        chunk.Voxels.Add(new BakedVoxel((byte)x, (byte)y, (byte)z, 0, 0, 0));
        chunk.Center = _data.VoxelCenter(chunk.Voxels[0]);
        _data.Chunks.Add(chunk);
        _chunkAt[(x, y, z)] = _data.Chunks.Count - 1;
        return _data.Chunks.Count - 1;
    }

    /// <summary>Neighbour lists, faces and (for props) support from below, from the voxels added.</summary>
    public TestVoxelBody Link()
    {
        foreach (var chunk in _data.Chunks)
        {
            chunk.Neighbors.Clear();
            var v = chunk.Voxels[0];
            byte outer = 0;
            for (var d = 0; d < VoxelFaceGeometry.DirectionCount; d++)
            {
                var (dx, dy, dz) = VoxelFaceGeometry.Step((VoxelFaceDirection)d);
                if (_chunkAt.TryGetValue((v.X + dx, v.Y + dy, v.Z + dz), out var other))
                {
                    chunk.Neighbors.Add(other);
                    if (_data.Kind == VoxelBodyKind.Static && dy < 0)
                    {
                        chunk.BottomNeighbors.Add(other);
                    }
                }
                else
                {
                    outer |= (byte)(1 << d);
                }
            }

            chunk.Neighbors.Sort();
            chunk.Voxels[0] = v with { OpenFaces = 0b111111, OuterFaces = outer };
        }

        return this;
    }

    public TestVoxelBody Support(int chunk, params int[] supporters)
    {
        _data.Chunks[chunk].BottomNeighbors.AddRange(supporters);
        return this;
    }

    /// <summary>Makes the given chunks one cut line.</summary>
    public TestVoxelBody Line(params int[] chunks)
    {
        foreach (var c in chunks)
        {
            _data.Chunks[c].SameLine.AddRange(chunks);
        }

        return this;
    }

    public TestVoxelBody Splitter(params int[] bones)
    {
        _data.Splitters.Add(bones.ToList());
        return this;
    }

    public TestVoxelBody Fatal(params int[] bones)
    {
        _data.FatalBones.AddRange(bones);
        return this;
    }

    /// <summary>Builds the body's tree in the current scene.</summary>
    public GameObject Instantiate(Vector3? position = null)
    {
        var root = VoxelBodyTemplate.Create(VoxelBodyFile.FromBytes(VoxelBodyFile.ToBytes(_data))).Instantiate();
        if (position is { } p)
        {
            root.Transform.Position = p;
        }

        return root;
    }
}
