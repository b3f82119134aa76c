using System.Numerics;
using MeshVoxelization;

namespace Velmora.Content.VoxelBodies;

/// <summary>
/// Turns a voxelized model into a body template: voxels grouped into chunks that each ride on one
/// bone, neighbour / support / same-line lists, bones, splitters,
/// fatal bones and the head's proxy block.
/// </summary>
public static class VoxelBodyBuilder
{
    /// <summary>A layer of a limb counts as a cut line only when it is about as thick as the limb's thickest layer.</summary>
    public const float FullLineShare = 0.6f;

    public static VoxelBodyData Build(SourceModel model, VoxelGrid grid, IReadOnlyList<int> vertexBones)
    {
        if (grid.SizeX > 255 || grid.SizeY > 255 || grid.SizeZ > 255)
        {
            throw new InvalidOperationException($"{model.Name}: grid {grid.SizeX}x{grid.SizeY}x{grid.SizeZ} does not fit byte indices");
        }

        var body = new VoxelBodyData
        {
            Name = model.Name,
            Kind = model.Kind,
            VoxelSize = grid.VoxelSize,
            GridOrigin = grid.Origin,
        };
        body.Palette.AddRange(model.Palette);
        AddBones(model, body);

        var skinned = model.Kind == VoxelBodyKind.Skinned;
        var boneOfVoxel = new Dictionary<(int, int, int), int>();
        foreach (var v in grid.Voxels)
        {
            boneOfVoxel[(v.X, v.Y, v.Z)] = skinned ? vertexBones[v.NearestVertex] : -1;
        }

        // Chunks: the voxels of one bone inside one aligned cube of ChunkSize³ cells, in bone, then y, z, x order
        // (the order the chunks appear under their bones).
        var cs = model.ChunkSize;
        var chunkKeys = grid.Voxels
            .Select(v => (Bone: boneOfVoxel[(v.X, v.Y, v.Z)], Cy: v.Y / cs, Cz: v.Z / cs, Cx: v.X / cs))
            .Distinct()
            .OrderBy(k => k)
            .ToList();
        var chunkIndex = new Dictionary<(int, int, int, int), int>();
        for (var i = 0; i < chunkKeys.Count; i++)
        {
            chunkIndex[chunkKeys[i]] = i;
            body.Chunks.Add(new VoxelChunkData { Bone = chunkKeys[i].Bone });
        }

        var chunkOfVoxel = new Dictionary<(int, int, int), int>();
        foreach (var v in grid.Voxels)
        {
            chunkOfVoxel[(v.X, v.Y, v.Z)] = chunkIndex[(boneOfVoxel[(v.X, v.Y, v.Z)], v.Y / cs, v.Z / cs, v.X / cs)];
        }

        // Faces come later, from the face builder.
        foreach (var v in grid.Voxels)
        {
            var palette = VoxelBodyData.PaletteIndex(v.Uv, model.Palette.Count);
            body.Chunks[chunkOfVoxel[(v.X, v.Y, v.Z)]].Voxels.Add(new BakedVoxel((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)palette, 0, 0));
        }

        foreach (var chunk in body.Chunks)
        {
            chunk.Center = body.BoundsOf(chunk.Voxels).Center;
        }

        AddNeighbors(body, chunkOfVoxel);
        if (skinned)
        {
            AddSupport(body, chunk => chunk.Bone == 0);
            AddSameLines(model, body, cs);
        }
        else
        {
            var ground = grid.Voxels.Min(v => v.Y);
            AddSupport(body, chunk => chunk.Voxels.Any(v => v.Y == ground));
        }

        body.Splitters.AddRange(model.Splitters.Select(s => s.ToList()));
        body.FatalBones.AddRange(model.FatalBones);
        if (model.HeadProxyBlock is { } proxy)
        {
            body.HeadProxyBlock = BuildProxy(body, proxy, chunkOfVoxel);
        }

        return body;
    }

    private static void AddBones(SourceModel model, VoxelBodyData body)
    {
        foreach (var bone in model.Bones)
        {
            var parentBind = bone.Parent >= 0 ? model.Bones[bone.Parent].BindPosition : Vector3.Zero;
            body.Bones.Add(new VoxelBoneData
            {
                Name = bone.Name,
                HumanBone = bone.HumanBone,
                Parent = bone.Parent,
                LocalPosition = bone.BindPosition - parentBind,
                EnabledChainDestructibleChildren = bone.Breakable,
                InitialPartsHitPoint = bone.PartsHitPoint,
            });
        }
    }

    private static void AddNeighbors(VoxelBodyData body, Dictionary<(int, int, int), int> chunkOfVoxel)
    {
        var sets = body.Chunks.Select(_ => new SortedSet<int>()).ToArray();
        foreach (var ((x, y, z), own) in chunkOfVoxel)
        {
            for (var d = 0; d < VoxelFaceGeometry.DirectionCount; d++)
            {
                var (dx, dy, dz) = VoxelFaceGeometry.Step((VoxelFaceDirection)d);
                if (chunkOfVoxel.TryGetValue((x + dx, y + dy, z + dz), out var other) && other != own)
                {
                    sets[own].Add(other);
                }
            }
        }

        for (var i = 0; i < sets.Length; i++)
        {
            body.Chunks[i].Neighbors.AddRange(sets[i]);
        }
    }

    /// <summary>
    /// A chunk is held by its neighbours one step nearer to where the body is held: the ground under a
    /// prop, the root bone's chunks of a fighter (a body hangs from its hips, so a cut limb crumbles
    /// away from the body instead of the body collapsing onto a cut foot). Steps count through the
    /// neighbour lists, so an overhang is held by what holds it sideways and falls with it.
    /// </summary>
    private static void AddSupport(VoxelBodyData body, Func<VoxelChunkData, bool> isHeld)
    {
        var depth = Enumerable.Repeat(int.MaxValue, body.Chunks.Count).ToArray();
        var queue = new Queue<int>();
        for (var i = 0; i < body.Chunks.Count; i++)
        {
            if (isHeld(body.Chunks[i]))
            {
                depth[i] = 0;
                queue.Enqueue(i);
            }
        }

        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            foreach (var n in body.Chunks[i].Neighbors)
            {
                if (depth[n] == int.MaxValue)
                {
                    depth[n] = depth[i] + 1;
                    queue.Enqueue(n);
                }
            }
        }

        for (var i = 0; i < body.Chunks.Count; i++)
        {
            if (depth[i] is > 0 and < int.MaxValue)
            {
                body.Chunks[i].BottomNeighbors.AddRange(body.Chunks[i].Neighbors.Where(n => depth[n] < depth[i]));
            }
        }
    }

    /// <summary>On splitter bones (limbs hang straight down in bind pose), each full horizontal layer of chunks is one cut line.</summary>
    private static void AddSameLines(SourceModel model, VoxelBodyData body, int chunkSize)
    {
        foreach (var bone in model.Splitters.SelectMany(s => s).Distinct())
        {
            var layers = Enumerable.Range(0, body.Chunks.Count)
                .Where(i => body.Chunks[i].Bone == bone)
                .GroupBy(i => body.Chunks[i].Voxels[0].Y / chunkSize)
                .Select(g => (Chunks: g.ToList(), Voxels: g.Sum(i => body.Chunks[i].Voxels.Count)))
                .ToList();
            if (layers.Count == 0)
            {
                continue;
            }

            var thickest = layers.Max(l => l.Voxels);
            foreach (var layer in layers.Where(l => l.Voxels >= FullLineShare * thickest))
            {
                foreach (var i in layer.Chunks)
                {
                    body.Chunks[i].SameLine.AddRange(layer.Chunks);
                }
            }
        }
    }

    private static VoxelProxyBlockData BuildProxy(VoxelBodyData body, SourceProxyBlock source, Dictionary<(int, int, int), int> chunkOfVoxel)
    {
        // Snap each voxel to the body grid, in front of whatever the body already fills there.
        var cells = new List<((int X, int Y, int Z) Cell, int Palette)>();
        foreach (var (center, palette) in source.Voxels)
        {
            var g = (center - body.GridOrigin) / body.VoxelSize;
            var cell = ((int)MathF.Floor(g.X), (int)MathF.Floor(g.Y), (int)MathF.Floor(g.Z));
            while (chunkOfVoxel.ContainsKey(cell))
            {
                cell.Item3++;
            }

            cells.Add((cell, palette));
        }

        var taken = cells.Select(c => c.Cell).ToHashSet();
        var proxy = new VoxelProxyBlockData { Bone = source.Bone };
        foreach (var ((x, y, z), palette) in cells.OrderBy(c => (c.Cell.Y, c.Cell.Z, c.Cell.X)))
        {
            byte open = 0;
            for (var d = 0; d < VoxelFaceGeometry.DirectionCount; d++)
            {
                var (dx, dy, dz) = VoxelFaceGeometry.Step((VoxelFaceDirection)d);
                if (!taken.Contains((x + dx, y + dy, z + dz)))
                {
                    open |= (byte)(1 << d);
                }
            }

            // The block stands alone: every face it shows is outer surface.
            proxy.Voxels.Add(new BakedVoxel(checked((byte)x), checked((byte)y), checked((byte)z), (byte)palette, open, open));
        }

        (proxy.Center, proxy.Size) = body.BoundsOf(proxy.Voxels);
        return proxy;
    }
}
