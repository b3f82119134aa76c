using System.Numerics;

namespace MeshVoxelization;

/// <summary>
/// Lays out the faces of baked voxels as a mesh, in the same order and shape the face builder
/// produced them at bake time: voxels in list order, their open faces in direction order.
/// </summary>
public static class BakedVoxelMesh
{
    /// <summary>The faces of <paramref name="voxels"/> with vertices relative to <paramref name="origin"/> (body space).</summary>
    public static VoxelMeshAttributes Build(VoxelBodyData body, IReadOnlyList<BakedVoxel> voxels, Vector3 origin)
    {
        var result = new VoxelMeshAttributes();
        var half = body.VoxelSize * 0.5f;
        foreach (var voxel in voxels)
        {
            var center = body.VoxelCenter(voxel) - origin;
            var uv = VoxelBodyData.PaletteUv(voxel.Palette, body.Palette.Count);
            for (var d = 0; d < VoxelFaceGeometry.DirectionCount; d++)
            {
                var direction = (VoxelFaceDirection)d;
                if (!voxel.IsOpen(direction))
                {
                    continue;
                }

                var outer = voxel.IsOuter(direction);
                VoxelFaceGeometry.AppendQuad(direction, center, half, result.VertexCount, result.Vertices, result.Normals, result.Triangles);
                for (var i = 0; i < 4; i++)
                {
                    result.Uvs.Add(outer ? uv : Vector2.Zero);
                }

                VoxelFaceGeometry.AppendKind(outer, result.Uvs2);
            }
        }

        return result;
    }
}
