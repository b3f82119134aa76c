using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Game.Tests.Voxel;

/// <summary>
/// A small skinned body: Hips (4 chunks in a row, not breakable) → Limb (a 2×3 slab of 6 chunks,
/// its middle row one cut line) → Hand (2 chunks, with the head-style proxy block); all neighbours by
/// shared faces, no support lists.
/// </summary>
internal sealed class TestFigure
{
    public const int Hips = 0, Limb = 1, Hand = 2;

    public TestFigure(bool limbIsSplitter = true, bool limbChains = true, int[]? fatal = null,
        DestructibleVoxelSkinnedMeshAttributes? settings = null, DestructibleVoxelBoneAttributes? boneSettings = null)
    {
        var body = TestVoxelBody.Skinned();
        body.Bone("Hips", -1, new Vector3(0f, 1f, 0f), chain: false);
        body.Bone("Limb", Hips, new Vector3(1f, 0f, 0f), chain: limbChains);
        body.Bone("Hand", Limb, new Vector3(1f, 0f, 0f));
        for (var x = 0; x < 4; x++)
        {
            body.Voxel(x, 10, 0, Hips);
        }

        for (var y = 0; y < 3; y++)
        {
            body.Voxel(10, 10 + y, 0, Limb);
            body.Voxel(11, 10 + y, 0, Limb);
        }

        body.Voxel(20, 10, 0, Hand);
        body.Voxel(21, 10, 0, Hand);
        body.Link().Line(6, 7);
        if (limbIsSplitter)
        {
            body.Splitter(Limb);
        }

        body.Fatal(fatal ?? []);
        body.Data.HeadProxyBlock = new VoxelProxyBlockData { Bone = Hand, Center = new Vector3(2.05f, 1.05f, 0.15f), Size = new Vector3(0.1f) };
        body.Data.HeadProxyBlock.Voxels.Add(new BakedVoxel(20, 10, 1, 1, 0b111111, 0b111111));

        Root = body.Instantiate();
        Mesh = Root.GetComponent<DestructibleVoxelSkinnedMesh>()!;
        Mesh.Initialize(settings, boneSettings, null);
        Bones = Mesh.VoxelBones.ToArray();
    }

    public GameObject Root { get; }
    public DestructibleVoxelSkinnedMesh Mesh { get; }
    public DestructibleVoxelBone[] Bones { get; }

    public IReadOnlyList<DestructibleVoxelParts> PartsOf(int bone) => Bones[bone].VoxelParts;
}
