/*
 * Finds out which faces of each chunk voxel are open and which of those are outer surface, by
 * building the body as voxel objects in a temporary scene. The first pass creates the objects, the
 * second collects neighbours and open faces for the whole body, and the third generates the faces
 * chunk by chunk and stores the flags back in the body. The passes cannot be merged, since the
 * third needs the second finished for all chunks. Objects and baked voxels are matched by their
 * position in the lists.
 */
using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Content.VoxelBodies;

/// <summary>
/// Builds every chunk's faces the way the run time's voxel tools do: one prepared voxel object per
/// voxel, its open faces (nothing of its chunk behind them) through
/// <see cref="VoxelMeshAttributes.GenerateFromDirections"/>, and reads back which faces came out as
/// outer surface.
/// </summary>
public static class ChunkFaceBuilder
{
    /// <summary>Sets the outer-face flags of every chunk voxel; returns the chunk meshes built on the way.</summary>
    public static IReadOnlyList<VoxelMeshAttributes> Build(VoxelBodyData body, VoxelInnerFillMode fillMode)
    {
        using var scene = new Scene();
        var group = new GameObject("Voxels").AddComponent<DestructibleVoxelGroup>();
        // voxelObjects[c][i] belongs to body.Chunks[c].Voxels[i]. The last pass writes flags back
        // by that index, so both lists must keep the same order and length.
        var voxelObjects = new List<DestructibleVoxel>[body.Chunks.Count];
        using (scene.BeginConstruction())
        {
            // One cube mesh per palette entry, shared across chunks. That works because the voxel
            // size is the same for the whole body and the texture coordinate depends only on the
            // palette index.
            var cubes = new Dictionary<int, Mesh>();
            for (var c = 0; c < body.Chunks.Count; c++)
            {
                voxelObjects[c] = new List<DestructibleVoxel>();
                foreach (var baked in body.Chunks[c].Voxels)
                {
                    var obj = new GameObject($"Voxel {baked.X} {baked.Y} {baked.Z}", group.Transform);
                    obj.Transform.Position = body.VoxelCenter(baked);
                    var source = obj.AddComponent<SourceVoxel>();
                    source.GridIndices = baked.Coord;
                    source.TextureCoordinates = [VoxelBodyData.PaletteUv(baked.Palette, body.Palette.Count)];
                    if (!cubes.TryGetValue(baked.Palette, out var cube))
                    {
                        cubes[baked.Palette] = cube = CubeMesh(body.VoxelSize, source.TextureCoordinates[0]);
                    }

                    var voxel = obj.AddComponent<DestructibleVoxel>();
                    voxel.Prepare(source, cube, null);
                    voxel.Collider!.Size = new Vector3(body.VoxelSize);
                    group.AddVoxel(voxel);
                    voxelObjects[c].Add(voxel);
                }
            }
        }

        // Looks up voxels of the whole group by grid cell, so it has to run after the last
        // AddVoxel.
        var all = group.BuildVoxelGrids();

        // Every voxel's open faces first: classing a face may look at the open faces of a voxel in another chunk.
        var neighborsOf = new Dictionary<DestructibleVoxel, Dictionary<VoxelFaceDirection, NeighborDestructibleVoxels>>();
        for (var c = 0; c < body.Chunks.Count; c++)
        {
            // Only this chunk's voxels, by grid cell. ToDictionary throws if two voxels of a chunk
            // share a cell.
            var local = voxelObjects[c].ToDictionary(v => v.GridIndices);
            foreach (var voxel in voxelObjects[c])
            {
                var neighbors = new Dictionary<VoxelFaceDirection, NeighborDestructibleVoxels>();
                var apertures = new List<VoxelFaceDirection>();
                foreach (var direction in Enum.GetValues<VoxelFaceDirection>())
                {
                    var (dx, dy, dz) = VoxelFaceGeometry.Step(direction);
                    var (x, y, z) = voxel.GridIndices;
                    var cell = (x + dx, y + dy, z + dz);
                    var inChunk = local.GetValueOrDefault(cell);
                    neighbors[direction] = new NeighborDestructibleVoxels(inChunk, all.GetValueOrDefault(cell));
                    // Only a neighbour in the same chunk closes a face. If (0,0,0) and (1,0,0) lie
                    // in different chunks, the face between them is open on both voxels, though
                    // the neighbour entry still records the voxel found in the whole grid.
                    if (inChunk is null)
                    {
                        apertures.Add(direction);
                    }
                }

                voxel.ApertureFaceDirections = apertures;
                neighborsOf[voxel] = neighbors;
            }
        }

        var meshes = new List<VoxelMeshAttributes>(body.Chunks.Count);
        for (var c = 0; c < body.Chunks.Count; c++)
        {
            var mesh = new VoxelMeshAttributes();
            var chunk = body.Chunks[c];
            for (var i = 0; i < chunk.Voxels.Count; i++)
            {
                var voxel = voxelObjects[c][i];
                var apertures = voxel.ApertureFaceDirections!;
                // The vertex count must be the one from before these faces are added, so Append
                // has to stay after this call.
                var faces = VoxelMeshAttributes.GenerateFromDirections(fillMode, voxel, neighborsOf[voxel], all, apertures, mesh.VertexCount, -chunk.Center);
                mesh.Append(faces);

                byte open = 0, outer = 0;
                for (var k = 0; k < apertures.Count; k++)
                {
                    // The enum value is the bit position, so a direction with value 3 sets bit 8.
                    // A byte has room for values 0 to 7.
                    open |= (byte)(1 << (int)apertures[k]);
                    // Faces come back in the order of the apertures with four vertices each, so
                    // face k starts at vertex 4 * k: the third open face (k = 2) is read at vertex
                    // 8. A Y of 2 or more there marks outer surface.
                    if (faces.Uvs2[4 * k].Y >= 2f)
                    {
                        outer |= (byte)(1 << (int)apertures[k]);
                    }
                }

                // Replaces the entry with a copy carrying both masks. The list is written while it
                // is walked, which is why the loop goes by index.
                chunk.Voxels[i] = chunk.Voxels[i] with { OpenFaces = open, OuterFaces = outer };
            }

            meshes.Add(mesh);
        }

        return meshes;
    }

    /// <summary>A voxel's own cube: four vertices a face, every texture coordinate on its palette entry.</summary>
    private static Mesh CubeMesh(float size, Vector2 uv)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var direction in Enum.GetValues<VoxelFaceDirection>())
        {
            // vertices.Count is read before the quad is appended, so it is the index of the quad's
            // first vertex: 0, 4, 8 and so on.
            VoxelFaceGeometry.AppendQuad(direction, Vector3.Zero, size * 0.5f, vertices.Count, vertices, normals, triangles);
        }

        var mesh = new Mesh("Voxel")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = Enumerable.Repeat(uv, vertices.Count).ToArray(),
        };
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }
}
