/*
 * Writes a voxel body to one flat binary stream and reads it back, refusing damaged input before a
 * caller sees a body. Nothing in the stream labels its fields, so Write and ReadBody must keep the
 * same order and widths. Reading runs in three steps: ReadBody decodes and checks each value as it
 * arrives, the stream must then be used up, and Validate checks the links between chunks, bones
 * and lists. Faults in file data start as ordinary exceptions in the helpers and leave Read as a
 * ContentException, while a count or index too large to write raises InvalidOperationException.
 */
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
    /// <summary>
    /// ReadBody accepts this exact number alone, so a change of layout needs a new number and
    /// bodies baked again.
    /// </summary>
    public const ushort Version = 1;

    /// <summary>Bodies are metres across; anything beyond this is damage, and would overflow the physics.</summary>
    public const float MaxCoordinate = 1e4f;
    public const float MaxVoxelSize = 10f;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters; exactly 256 still passes.
    /// </summary>
    private const int MaxNameBytes = 256;

    // The smallest a bone (empty name) and a chunk (no voxels, no lists) can be written.
    private const int MinBoneBytes = 1 + 1 + 2 + 12 + 1 + 4;
    /// <summary>
    /// 22 bytes: bone, centre, then four 16-bit counts for the voxels and the three index lists.
    /// </summary>
    private const int MinChunkBytes = 2 + 12 + 2 + 2 + 2 + 2;

    private static readonly byte[] Magic = "VXBD"u8.ToArray();
    /// <summary>
    /// Throws on malformed bytes instead of putting replacement characters in a name; Read turns
    /// that exception into a ContentException.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] ToBytes(VoxelBodyData body)
    {
        using var stream = new MemoryStream();
        Write(body, stream);
        return stream.ToArray();
    }

    /// <summary>The largest body file read: a few times the biggest body baked.</summary>
    public const long MaxFileBytes = 16 << 20;

    /// <summary>Reads the body file at <paramref name="path"/>; every fault is a <see cref="ContentException"/>.</summary>
    public static VoxelBodyData ReadFile(string path) => Read(ContentFile.ReadBytes(path, MaxFileBytes), path);

    /// <summary>Reads a body from memory; see <see cref="Read(byte[], string)"/>.</summary>
    public static VoxelBodyData FromBytes(byte[] bytes) => Read(bytes, "(body bytes)");

    /// <summary>
    /// Writes the fields in the order ReadBody expects. The palette must come before the chunks,
    /// because the reader checks each voxel's colour against it. A count that does not fit throws
    /// midway, leaving the stream partly written.
    /// </summary>
    public static void Write(VoxelBodyData body, Stream stream)
    {
        // The caller owns the stream, so disposing the writer must not close it.
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(Magic);
        w.Write(Version);
        // The string is preceded by its byte length in 7-bit groups, which ReadName decodes: a
        // 200-byte name starts with C8 01.
        w.Write(body.Name);
        w.Write((byte)body.Kind);
        w.Write(body.VoxelSize);
        WriteVector(w, body.GridOrigin);

        // ByteCount returns a byte, which selects the one-byte overload; passing the int itself
        // would write four bytes and shift all that follows.
        w.Write(ByteCount(body.Palette.Count, "palette entries"));
        foreach (var rgba in body.Palette)
        {
            w.Write(rgba);
        }

        w.Write(CheckedUShort(body.Bones.Count, "bones"));
        foreach (var bone in body.Bones)
        {
            w.Write(bone.Name);
            // -1 marks a bone without a role and reads back as null.
            w.Write((sbyte)(bone.HumanBone is { } human ? (int)human : -1));
            // Signed, because the root's parent is -1.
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

        // This flag tells the reader whether a proxy block follows.
        w.Write(body.HeadProxyBlock is not null);
        if (body.HeadProxyBlock is { } proxy)
        {
            w.Write((short)proxy.Bone);
            WriteVector(w, proxy.Center);
            WriteVector(w, proxy.Size);
            WriteVoxels(w, proxy.Voxels);
        }
    }

    /// <summary>
    /// Reads a body without trusting it: every count is checked against the bytes left before anything
    /// is read for it, every number must be finite and in its range, enums in their set, and nothing may
    /// follow the body. Any fault is a <see cref="ContentException"/> naming <paramref name="source"/>,
    /// the byte offset and the reason.
    /// </summary>
    public static VoxelBodyData Read(byte[] bytes, string source)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        using var r = new BinaryReader(stream, StrictUtf8, leaveOpen: true);
        try
        {
            var body = ReadBody(r);
            if (stream.Position != stream.Length)
            {
                throw new InvalidDataException($"{stream.Length - stream.Position} bytes follow the end of the body");
            }

            // Runs after the whole body is read, since a chunk may name neighbours that come later
            // in the file. The offset reported for a fault found here is therefore the end of the
            // body; the message itself names the bad index.
            Validate(body);
            return body;
        }
        catch (Exception exception) when (exception is InvalidDataException or EndOfStreamException or FormatException or DecoderFallbackException)
        {
            // The offset is where reading stopped, which for a refused number is just past it, not
            // at its start.
            var reason = exception is EndOfStreamException ? "the file is cut short" : exception.Message;
            throw new ContentException(source, $"byte {stream.Position}", reason, exception);
        }
    }

    private static VoxelBodyData ReadBody(BinaryReader r)
    {
        // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so an empty
        // file is reported here as not being a body file.
        if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
        {
            throw new InvalidDataException("not a voxel body file");
        }

        var version = r.ReadUInt16();
        if (version != Version)
        {
            throw new InvalidDataException($"voxel body file version {version}, expected {Version}");
        }

        var body = new VoxelBodyData { Name = ReadName(r) };
        var kind = r.ReadByte();
        // A cast to an enum accepts any number, so the byte is tested against the defined kinds
        // first.
        body.Kind = Enum.IsDefined((VoxelBodyKind)kind) ? (VoxelBodyKind)kind : throw new InvalidDataException($"body kind {kind} is neither static (0) nor skinned (1)");
        body.VoxelSize = Checked(r.ReadSingle(), "voxel size", 1e-4f, MaxVoxelSize);
        body.GridOrigin = ReadVector(r, "grid origin");

        // Count runs once, before the first entry is read: 200 entries need at least 800 bytes
        // left.
        for (int i = 0, n = Count(r, r.ReadByte(), 4, "palette entries"); i < n; i++)
        {
            body.Palette.Add(r.ReadUInt32());
        }

        for (int i = 0, n = Count(r, r.ReadUInt16(), MinBoneBytes, "bones"); i < n; i++)
        {
            var bone = new VoxelBoneData { Name = ReadName(r) };
            var human = r.ReadSByte();
            bone.HumanBone = human switch
            {
                -1 => null,
                _ when Enum.IsDefined((HumanBodyBones)human) => (HumanBodyBones)human,
                _ => throw new InvalidDataException($"bone '{bone.Name}' has the unknown role {human}"),
            };
            bone.Parent = r.ReadInt16();
            bone.LocalPosition = ReadVector(r, "bone position");
            bone.EnabledChainDestructibleChildren = r.ReadBoolean();
            // Negative values are allowed: DestructibleVoxelBone itself starts with -1 here.
            bone.InitialPartsHitPoint = Checked(r.ReadSingle(), "bone hit points", -MaxCoordinate, MaxCoordinate);
            body.Bones.Add(bone);
        }

        for (int i = 0, n = Count(r, r.ReadUInt16(), MinChunkBytes, "chunks"); i < n; i++)
        {
            // Initializers run in the order written, so Bone must stay ahead of Center to match
            // the file.
            var chunk = new VoxelChunkData { Bone = r.ReadInt16(), Center = ReadVector(r, "chunk centre") };
            ReadVoxels(r, chunk.Voxels, body.Palette.Count);
            ReadIndices(r, chunk.Neighbors);
            ReadIndices(r, chunk.BottomNeighbors);
            ReadIndices(r, chunk.SameLine);
            body.Chunks.Add(chunk);
        }

        // Two bytes is the size of an empty list: its count alone.
        for (int i = 0, n = Count(r, r.ReadByte(), 2, "splitter lists"); i < n; i++)
        {
            var splitter = new List<int>();
            ReadIndices(r, splitter);
            body.Splitters.Add(splitter);
        }

        ReadIndices(r, body.FatalBones);

        if (r.ReadBoolean())
        {
            var proxy = new VoxelProxyBlockData { Bone = r.ReadInt16(), Center = ReadVector(r, "proxy centre"), Size = ReadVector(r, "proxy size") };
            // ReadVector lets zero and negative components through, so a size needs this further
            // test.
            if (!(proxy.Size.X > 0f && proxy.Size.Y > 0f && proxy.Size.Z > 0f))
            {
                throw new InvalidDataException($"proxy block size {proxy.Size} is not positive");
            }

            ReadVoxels(r, proxy.Voxels, body.Palette.Count);
            body.HeadProxyBlock = proxy;
        }

        return body;
    }

    /// <summary>Indices that point outside the body would fail later and far away; refuse them here.</summary>
    private static void Validate(VoxelBodyData body)
    {
        // The casts to uint catch both ends in one comparison: -1 becomes 4294967295, which is
        // beyond any count.
        void Check(int index, int count, string what)
        {
            if ((uint)index >= (uint)count)
            {
                throw new InvalidDataException($"voxel body '{body.Name}': {what} index {index} out of range ({count})");
            }
        }

        if (body.Palette.Count == 0 || body.Chunks.Count == 0)
        {
            throw new InvalidDataException($"voxel body '{body.Name}': no palette or no chunks");
        }

        // VoxelBodyTemplate builds a skinned body's bone tree from bone 0, so there must be one.
        if (body.Kind == VoxelBodyKind.Skinned && body.Bones.Count == 0)
        {
            throw new InvalidDataException($"voxel body '{body.Name}': a skinned body without bones");
        }

        for (var i = 0; i < body.Bones.Count; i++)
        {
            var parent = body.Bones[i].Parent;
            // Bone 0 is the only root, and bone 3 may have parent 0, 1 or 2. This rules out cycles
            // and lets the template create bone objects in one pass, each parent before its
            // children.
            if (i == 0 ? parent != -1 : parent < 0 || parent >= i)
            {
                throw new InvalidDataException($"voxel body '{body.Name}': bone {i} has parent {parent}; parents come first");
            }
        }

        foreach (var chunk in body.Chunks)
        {
            // A static body's chunks hang on the root object and their bone is not used, so it is
            // not checked.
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

        // Both hold bone indices. In a static body without bones they must be empty, as no index
        // is below a count of 0.
        foreach (var index in body.Splitters.SelectMany(s => s).Concat(body.FatalBones))
        {
            Check(index, body.Bones.Count, "bone");
        }

        if (body.HeadProxyBlock is { } proxy)
        {
            Check(proxy.Bone, body.Bones.Count, "proxy bone");
        }
    }

    private static byte ByteCount(int count, string what) =>
        count <= byte.MaxValue ? (byte)count : throw new InvalidOperationException($"too many {what}: {count}");

    /// <summary>
    /// Six bytes a voxel, the size ReadVoxels passes to Count.
    /// </summary>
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

    /// <summary>
    /// Serves chunks and the proxy block alike, so both need at least one voxel. The list must
    /// arrive empty for that test to hold.
    /// </summary>
    private static void ReadVoxels(BinaryReader r, List<BakedVoxel> into, int paletteSize)
    {
        // Open faces summed over the whole list: 16,383 need 65,532 vertices and pass, 16,384 need
        // 65,536 and are refused.
        var faces = 0;
        for (int i = 0, n = Count(r, r.ReadUInt16(), 6, "voxels"); i < n; i++)
        {
            var voxel = new BakedVoxel(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());
            if (voxel.Palette >= paletteSize)
            {
                throw new InvalidDataException($"voxel colour {voxel.Palette} is beyond the palette of {paletteSize}");
            }

            // One bit a face, low six bits only: 0b000101 adds two.
            faces += System.Numerics.BitOperations.PopCount((uint)voxel.OpenFaces & 0b111111);
            into.Add(voxel);
        }

        if (into.Count == 0)
        {
            throw new InvalidDataException("a chunk without voxels");
        }

        // Meshes index their vertices with 16 bits: four a face.
        if (faces * 4 > ushort.MaxValue)
        {
            throw new InvalidDataException($"a chunk of {faces} faces, more than one mesh holds");
        }
    }

    /// <summary>A count read from the file, refused when its items could not fit in the bytes left.</summary>
    private static int Count(BinaryReader r, int count, int minBytesEach, string what)
    {
        // Measured after the count itself was read. Ten bones of at least 21 bytes need 210 left;
        // passing is no promise, since longer items can still run out and end as a file cut short.
        var left = r.BaseStream.Length - r.BaseStream.Position;
        return (long)count * minBytesEach <= left
            ? count
            : throw new InvalidDataException($"{count} {what} cannot fit in the {left} bytes left");
    }

    private static string ReadName(BinaryReader r)
    {
        // Taken before the length, so the message points at the start of the name.
        var start = r.BaseStream.Position;
        var length = r.Read7BitEncodedInt();
        // Checked before reading, because ReadBytes would quietly return a shorter name at the end
        // of the stream. Zero is valid and gives an empty name.
        if (length is < 0 or > MaxNameBytes || length > r.BaseStream.Length - r.BaseStream.Position)
        {
            throw new InvalidDataException($"a name of {length} bytes at byte {start}");
        }

        return StrictUtf8.GetString(r.ReadBytes(length));
    }

    /// <summary>
    /// Both bounds are inclusive, and NaN and infinities are refused. The invariant culture keeps
    /// messages the same on every machine.
    /// </summary>
    private static float Checked(float value, string what, float min, float max) =>
        float.IsFinite(value) && value >= min && value <= max
            ? value
            : throw new InvalidDataException($"{what} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside [{min.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}]");

    private static void WriteIndices(BinaryWriter w, List<int> indices)
    {
        w.Write(CheckedUShort(indices.Count, "indices"));
        foreach (var index in indices)
        {
            w.Write(CheckedUShort(index, "index"));
        }
    }

    /// <summary>
    /// Appends the indices without knowing what they point at; Validate checks them against the
    /// chunks or bones.
    /// </summary>
    private static void ReadIndices(BinaryReader r, List<int> into)
    {
        for (int i = 0, n = Count(r, r.ReadUInt16(), 2, "indices"); i < n; i++)
        {
            into.Add(r.ReadUInt16());
        }
    }

    /// <summary>
    /// Throws where a plain cast would wrap: -1 would be written as 65535 and read back as a real
    /// index.
    /// </summary>
    private static ushort CheckedUShort(int value, string what) =>
        value is >= 0 and <= ushort.MaxValue ? (ushort)value : throw new InvalidOperationException($"{what} does not fit 16 bits: {value}");

    private static void WriteVector(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    /// <summary>
    /// Arguments are evaluated left to right, which gives the X, Y, Z order of WriteVector.
    /// </summary>
    private static Vector3 ReadVector(BinaryReader r, string what) => new(
        Checked(r.ReadSingle(), what, -MaxCoordinate, MaxCoordinate),
        Checked(r.ReadSingle(), what, -MaxCoordinate, MaxCoordinate),
        Checked(r.ReadSingle(), what, -MaxCoordinate, MaxCoordinate));
}
