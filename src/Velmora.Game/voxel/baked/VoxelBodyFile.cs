using System.Numerics;
using System.Text;
using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>
/// The baked body file (".vxb"): little-endian binary, small and byte-for-byte reproducible. Counts
/// and indices are 16-bit; grid indices and palette entries are bytes.
/// </summary>
public static class VoxelBodyFile
{
    public const string Extension = ".vxb";
    public const ushort Version = 1;

    private static readonly byte[] Magic = "VXBD"u8.ToArray();

    public static byte[] ToBytes(VoxelBodyData body)
    {
        using var stream = new MemoryStream();
        Write(body, stream);
        return stream.ToArray();
    }

    public static VoxelBodyData FromBytes(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return Read(stream);
    }

    public static void Write(VoxelBodyData body, Stream stream)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(Version);
        w.Write(body.Name);
        w.Write((byte)body.Kind);
        w.Write(body.VoxelSize);
        WriteVector(w, body.GridOrigin);

        w.Write(ByteCount(body.Palette.Count, "palette entries"));
        foreach (var rgba in body.Palette)
        {
            w.Write(rgba);
        }

        w.Write(CheckedUShort(body.Bones.Count, "bones"));
        foreach (var bone in body.Bones)
        {
            w.Write(bone.Name);
            w.Write((sbyte)(bone.HumanBone is { } human ? (int)human : -1));
            w.Write((short)bone.Parent);
            WriteVector(w, bone.LocalPosition);
            w.Write(bone.EnabledChainDestructibleChildren);
            w.Write(bone.InitialPartsHitPoint);
        }

        w.Write(CheckedUShort(body.Chunks.Count, "chunks"));
        foreach (var chunk in body.Chunks)
        {
            w.Write((short)chunk.Bone);
            WriteVector(w, chunk.Center);
            WriteVoxels(w, chunk.Voxels);
            WriteIndices(w, chunk.Neighbors);
            WriteIndices(w, chunk.BottomNeighbors);
            WriteIndices(w, chunk.SameLine);
        }

        w.Write(ByteCount(body.Splitters.Count, "splitter lists"));
        foreach (var splitter in body.Splitters)
        {
            WriteIndices(w, splitter);
        }

        WriteIndices(w, body.FatalBones);

        w.Write(body.HeadProxyBlock is not null);
        if (body.HeadProxyBlock is { } proxy)
        {
            w.Write((short)proxy.Bone);
            WriteVector(w, proxy.Center);
            WriteVector(w, proxy.Size);
            WriteVoxels(w, proxy.Voxels);
        }
    }

    /// <summary>Reads a body; a file that is not a body file, of another version or cut short fails with <see cref="InvalidDataException"/>.</summary>
    public static VoxelBodyData Read(Stream stream)
    {
        try
        {
            using var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
            {
                throw new InvalidDataException("not a voxel body file");
            }

            var version = r.ReadUInt16();
            if (version != Version)
            {
                throw new InvalidDataException($"voxel body file version {version}, expected {Version}");
            }

            var body = new VoxelBodyData
            {
                Name = r.ReadString(),
                Kind = (VoxelBodyKind)r.ReadByte(),
                VoxelSize = r.ReadSingle(),
                GridOrigin = ReadVector(r),
            };

            for (int i = 0, n = r.ReadByte(); i < n; i++)
            {
                body.Palette.Add(r.ReadUInt32());
            }

            for (int i = 0, n = r.ReadUInt16(); i < n; i++)
            {
                var bone = new VoxelBoneData { Name = r.ReadString() };
                var human = r.ReadSByte();
                bone.HumanBone = human >= 0 ? (HumanBodyBones)human : null;
                bone.Parent = r.ReadInt16();
                bone.LocalPosition = ReadVector(r);
                bone.EnabledChainDestructibleChildren = r.ReadBoolean();
                bone.InitialPartsHitPoint = r.ReadSingle();
                body.Bones.Add(bone);
            }

            for (int i = 0, n = r.ReadUInt16(); i < n; i++)
            {
                var chunk = new VoxelChunkData { Bone = r.ReadInt16(), Center = ReadVector(r) };
                ReadVoxels(r, chunk.Voxels);
                ReadIndices(r, chunk.Neighbors);
                ReadIndices(r, chunk.BottomNeighbors);
                ReadIndices(r, chunk.SameLine);
                body.Chunks.Add(chunk);
            }

            for (int i = 0, n = r.ReadByte(); i < n; i++)
            {
                var splitter = new List<int>();
                ReadIndices(r, splitter);
                body.Splitters.Add(splitter);
            }

            ReadIndices(r, body.FatalBones);

            if (r.ReadBoolean())
            {
                var proxy = new VoxelProxyBlockData { Bone = r.ReadInt16(), Center = ReadVector(r), Size = ReadVector(r) };
                ReadVoxels(r, proxy.Voxels);
                body.HeadProxyBlock = proxy;
            }

            Validate(body);
            return body;
        }
        catch (EndOfStreamException exception)
        {
            throw new InvalidDataException("voxel body file is cut short", exception);
        }
    }

    /// <summary>Indices that point outside the body would fail later and far away; refuse them here.</summary>
    private static void Validate(VoxelBodyData body)
    {
        void Check(int index, int count, string what)
        {
            if ((uint)index >= (uint)count)
            {
                throw new InvalidDataException($"voxel body '{body.Name}': {what} index {index} out of range ({count})");
            }
        }

        for (var i = 0; i < body.Bones.Count; i++)
        {
            var parent = body.Bones[i].Parent;
            if (i == 0 ? parent != -1 : parent < 0 || parent >= i)
            {
                throw new InvalidDataException($"voxel body '{body.Name}': bone {i} has parent {parent}; parents come first");
            }
        }

        foreach (var chunk in body.Chunks)
        {
            if (body.Kind == VoxelBodyKind.Skinned)
            {
                Check(chunk.Bone, body.Bones.Count, "chunk bone");
            }

            foreach (var list in new[] { chunk.Neighbors, chunk.BottomNeighbors, chunk.SameLine })
            {
                foreach (var index in list)
                {
                    Check(index, body.Chunks.Count, "chunk");
                }
            }
        }

        foreach (var index in body.Splitters.SelectMany(s => s).Concat(body.FatalBones))
        {
            Check(index, body.Bones.Count, "bone");
        }

        if (body.HeadProxyBlock is { } proxy)
        {
            Check(proxy.Bone, body.Bones.Count, "proxy bone");
        }

        if (body.Palette.Count == 0 || body.VoxelSize <= 0f)
        {
            throw new InvalidDataException($"voxel body '{body.Name}': no palette or no voxel size");
        }
    }

    private static byte ByteCount(int count, string what) =>
        count <= byte.MaxValue ? (byte)count : throw new InvalidOperationException($"too many {what}: {count}");

    private static void WriteVoxels(BinaryWriter w, List<BakedVoxel> voxels)
    {
        w.Write(CheckedUShort(voxels.Count, "voxels"));
        foreach (var v in voxels)
        {
            w.Write(v.X);
            w.Write(v.Y);
            w.Write(v.Z);
            w.Write(v.Palette);
            w.Write(v.OpenFaces);
            w.Write(v.OuterFaces);
        }
    }

    private static void ReadVoxels(BinaryReader r, List<BakedVoxel> into)
    {
        for (int i = 0, n = r.ReadUInt16(); i < n; i++)
        {
            into.Add(new BakedVoxel(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte()));
        }
    }

    private static void WriteIndices(BinaryWriter w, List<int> indices)
    {
        w.Write(CheckedUShort(indices.Count, "indices"));
        foreach (var index in indices)
        {
            w.Write(CheckedUShort(index, "index"));
        }
    }

    private static void ReadIndices(BinaryReader r, List<int> into)
    {
        for (int i = 0, n = r.ReadUInt16(); i < n; i++)
        {
            into.Add(r.ReadUInt16());
        }
    }

    private static ushort CheckedUShort(int value, string what) =>
        value is >= 0 and <= ushort.MaxValue ? (ushort)value : throw new InvalidOperationException($"{what} does not fit 16 bits: {value}");

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
