/*
 * Covers the binary format of voxel bodies and the mesh built from their baked faces. SmallBody is
 * the shared sample: it is written and read back for the round trip, damaged in many ways for the
 * refusal tests, and used as the palette and grid for the mesh test. A refusal must be a
 * ContentException that carries the given file name, a byte position and a matching reason.
 */
using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Game.Tests.Voxel;

public sealed class VoxelBodyFileTests
{
    /// <summary>
    /// Two bones with one chunk each, the second stacked on the first. The voxels touch at y 2 and
    /// 3, so each has one bit cleared in its outer-face mask while its six faces stay open. It
    /// returns a new object on each call, so the damage cases can alter their copy freely.
    /// </summary>
    private static VoxelBodyData SmallBody()
    {
        var body = new VoxelBodyData { Name = "Small", Kind = VoxelBodyKind.Skinned, VoxelSize = 0.5f, GridOrigin = new Vector3(-1f, 0f, -1f) };
        body.Palette.AddRange([0xFF0000FFu, 0x00FF00FFu]);
        body.Bones.Add(new VoxelBoneData { Name = "Hips", HumanBone = HumanBodyBones.Hips, LocalPosition = new Vector3(0f, 1f, 0f), EnabledChainDestructibleChildren = false });
        body.Bones.Add(new VoxelBoneData { Name = "Spine", HumanBone = HumanBodyBones.Spine, Parent = 0, LocalPosition = new Vector3(0f, 0.5f, 0f), InitialPartsHitPoint = 40f });
        var a = new VoxelChunkData { Bone = 0, Center = new Vector3(0.25f, 1f, 0.25f) };
        a.Voxels.Add(new BakedVoxel(1, 2, 1, 0, 0b111111, 0b101111));
        a.Neighbors.Add(1);
        var b = new VoxelChunkData { Bone = 1, Center = new Vector3(0.25f, 1.5f, 0.25f) };
        b.Voxels.Add(new BakedVoxel(1, 3, 1, 1, 0b111111, 0b011111));
        b.Neighbors.Add(0);
        b.BottomNeighbors.Add(0);
        b.SameLine.Add(1);
        body.Chunks.AddRange([a, b]);
        body.Splitters.Add([1]);
        body.FatalBones.Add(1);
        body.HeadProxyBlock = new VoxelProxyBlockData { Bone = 1, Center = new Vector3(0.25f, 1.5f, 0.75f), Size = new Vector3(0.5f) };
        body.HeadProxyBlock.Voxels.Add(new BakedVoxel(1, 3, 2, 1, 0b111111, 0b111111));
        return body;
    }

    [Fact]
    public void A_body_reads_back_field_for_field()
    {
        var body = SmallBody();
        var read = VoxelBodyFile.FromBytes(VoxelBodyFile.ToBytes(body));

        Assert.Equal(body.Name, read.Name);
        Assert.Equal(body.Kind, read.Kind);
        Assert.Equal(body.GridOrigin, read.GridOrigin);
        Assert.Equal(body.Palette, read.Palette);
        // A negative parent means none, so the root is mapped to null and the spine must still
        // point to bone 0.
        Assert.Equal([null, 0], read.Bones.Select(b => b.Parent < 0 ? (int?)null : b.Parent));
        Assert.Equal([HumanBodyBones.Hips, HumanBodyBones.Spine], read.Bones.Select(b => b.HumanBone!.Value));
        Assert.False(read.Bones[0].EnabledChainDestructibleChildren);
        Assert.Equal(40f, read.Bones[1].InitialPartsHitPoint);
        Assert.Equal(body.Chunks[1].Voxels, read.Chunks[1].Voxels);
        Assert.Equal([0], read.Chunks[1].BottomNeighbors);
        Assert.Equal([1], read.Chunks[1].SameLine);
        Assert.Equal([[1]], read.Splitters);
        Assert.Equal(body.HeadProxyBlock!.Voxels, read.HeadProxyBlock!.Voxels);
        Assert.Equal(new Vector3(0.25f, 1.5f, 0.75f), read.HeadProxyBlock.Center);
    }

    /// <summary>
    /// Each key is a fragment expected in the error's reason, and each function turns valid bytes
    /// into damaged ones. Some patch the bytes; others ignore them and write an altered SmallBody,
    /// which works only because ToBytes writes inconsistent bodies without refusing. The bad values
    /// lie just outside what the sample holds: palette entry 2 where only 0 and 1 exist, or
    /// neighbour 7 where there are two chunks.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "not a voxel body file", bytes => [.. "PNG!"u8, .. bytes[4..]] },
        { "version", bytes => { var copy = (byte[])bytes.Clone(); copy[4] = 99; return copy; } },
        { "cannot fit", bytes => bytes[..(bytes.Length / 2)] },
        { "index", bytes => { var body = SmallBody(); body.Chunks[0].Neighbors[0] = 7; return VoxelBodyFile.ToBytes(body); } },
        { "parents come first", bytes => { var body = SmallBody(); body.Bones[1].Parent = 1; return VoxelBodyFile.ToBytes(body); } },
        { "neither static (0) nor skinned (1)", bytes => Patched(bytes, KindOffset, 7) },
        { "voxel size NaN", bytes => Patched(bytes, KindOffset + 1, BitConverter.GetBytes(float.NaN)) },
        { "voxel size 1E+30", bytes => Patched(bytes, KindOffset + 1, BitConverter.GetBytes(1e30f)) },
        { "grid origin Infinity", bytes => Patched(bytes, KindOffset + 5, BitConverter.GetBytes(float.PositiveInfinity)) },
        // A name length whose 7-bit encoding never ends: the runtime's reader throws a FormatException.
        { "7-bit encoded", bytes => Patched(bytes, 6, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF) },
        { "a name of 300 bytes", bytes => Patched(bytes, 6, 0xAC, 0x02) },
        { "bytes follow the end", bytes => [.. bytes, 1, 2, 3] },
        { "beyond the palette", bytes => { var body = SmallBody(); body.Chunks[0].Voxels[0] = body.Chunks[0].Voxels[0] with { Palette = 2 }; return VoxelBodyFile.ToBytes(body); } },
        { "unknown role 120", bytes => { var body = SmallBody(); body.Bones[1].HumanBone = (HumanBodyBones)120; return VoxelBodyFile.ToBytes(body); } },
        { "a chunk without voxels", bytes => { var body = SmallBody(); body.Chunks[1].Voxels.Clear(); return VoxelBodyFile.ToBytes(body); } },
        { "without bones", bytes => { var body = SmallBody(); body.Bones.Clear(); body.Chunks.ForEach(c => c.Bone = 0); return VoxelBodyFile.ToBytes(body); } },
        { "proxy block size", bytes => { var body = SmallBody(); body.HeadProxyBlock!.Size = new Vector3(0.5f, -1f, 0.5f); return VoxelBodyFile.ToBytes(body); } },
    };

    // Magic (4), version (2), the name "Small" with its length byte (6).
    private const int KindOffset = 12;

    /// <summary>
    /// Overwrites bytes in place on a copy, so the length and later offsets stay valid. From the
    /// kind byte at 12, the voxel size starts at 13 and the grid origin at 17. At offset 6, the
    /// name's length byte, 0xAC 0x02 decodes as 44 + 2 × 128 = 300.
    /// </summary>
    private static byte[] Patched(byte[] bytes, int offset, params byte[] with)
    {
        var copy = (byte[])bytes.Clone();
        with.CopyTo(copy, offset);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_refused_with_a_reason(string reason, Func<byte[], byte[]> damage)
    {
        // The damage is done outside Assert.Throws, so an exception while preparing the bytes
        // fails the test instead of passing as a refusal.
        var bytes = damage(VoxelBodyFile.ToBytes(SmallBody()));
        var error = Assert.Throws<ContentException>(() => VoxelBodyFile.Read(bytes, "Small.vxb"));
        Assert.Equal("Small.vxb", error.FilePath);
        Assert.StartsWith("byte ", error.Place);
        Assert.Contains(reason, error.Reason);
    }

    [Fact]
    public void Baked_faces_are_laid_out_voxel_by_voxel_in_direction_order_with_outer_palette_colours()
    {
        var body = SmallBody();
        // Two faces are open, Back and Top, but only Top is outer, so one voxel shows both kinds
        // of colouring.
        var voxel = new BakedVoxel(1, 2, 1, 1, (1 << (int)VoxelFaceDirection.Back) | (1 << (int)VoxelFaceDirection.Top), 1 << (int)VoxelFaceDirection.Top);
        var center = body.VoxelCenter(voxel);

        var mesh = BakedVoxelMesh.Build(body, [voxel], center);

        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(4, mesh.TrianglesCont);
        // Each face is two triangles over its four corners, 0 1 2 and 1 3 2, and the second face
        // repeats the pattern four higher.
        Assert.Equal([0, 1, 2, 1, 3, 2, 4, 5, 6, 5, 7, 6], mesh.Triangles);
        Assert.All(mesh.Normals.Take(4), n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(mesh.Normals.Skip(4), n => Assert.Equal(Vector3.UnitY, n));
        // Vertices are relative to the centre passed in; a voxel size of 0.5 puts each corner 0.25
        // away on each axis.
        Assert.Equal(new Vector3(-0.25f, 0.25f, -0.25f), mesh.Vertices[0]);

        // The back face is inner (a neighbour chunk behind it): no palette colour, v in 0..1.
        Assert.All(mesh.Uvs.Take(4), uv => Assert.Equal(Vector2.Zero, uv));
        Assert.Equal([1f, 1f, 0f, 0f], mesh.Uvs2.Take(4).Select(uv => uv.Y));
        // The u coordinate is the middle of palette entry 1 out of 2: (1 + 0.5) / 2 = 0.75.
        Assert.All(mesh.Uvs.Skip(4), uv => Assert.Equal(new Vector2(0.75f, 0.5f), uv));
        // Outer faces have their v raised by 2, so 2..3 marks outer and 0..1 inner.
        Assert.Equal([3f, 3f, 2f, 2f], mesh.Uvs2.Skip(4).Select(uv => uv.Y));
    }
}
