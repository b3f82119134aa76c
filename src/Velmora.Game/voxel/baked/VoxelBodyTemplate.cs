using Velmora.Engine;

namespace MeshVoxelization;

/// <summary>
/// Builds the object tree of a baked body: bones (skinned bodies) whose rigid bodies carry their standing
/// chunks as triggers, each chunk with its mesh, box collider and rigid body (a skinned body's switched
/// on when the chunk breaks loose, a static body's kinematic from the start), standing chunks batched per bone,
/// the head's proxy block, splitters and fatal bones; a static body also gets its substance.
/// </summary>
public static class VoxelBodyTemplate
{
    /// <summary>Tag of standing chunks in the baked bodies' own chunk settings.</summary>
    public const string PartsTagName = "VoxelParts";

    public static Template Create(VoxelBodyData body)
    {
        var assets = new VoxelBodyAssets(body);
        return new Template(body.Name, root => Build(root, body, assets));
    }

    /// <summary>The chunk settings baked bodies start with.</summary>
    public static DestructibleVoxelPartsAttributes DefaultPartsAttributes(VoxelBodyAssets assets) => new()
    {
        TagName = PartsTagName,
        TrailMaterial = assets.TrailMaterial,
        TrailStartWidth = 0.04f,
        TrailEndWidth = 0f,
        TrailAliveTime = 0.15f,
        TrailMinVertexPosition = 0.1f,
    };

    private static void Build(GameObject root, VoxelBodyData body, VoxelBodyAssets assets)
    {
        if (body.Kind == VoxelBodyKind.Skinned)
        {
            BuildSkinned(root, body, assets);
        }
        else
        {
            BuildStatic(root, body, assets);
        }
    }

    private static void BuildStatic(GameObject root, VoxelBodyData body, VoxelBodyAssets assets)
    {
        var mesh = root.AddComponent<DestructibleVoxelStaticMesh>();
        var batch = SolidBatch(root);
        var parts = CreateChunks(body, assets, _ => root.Transform, _ => System.Numerics.Vector3.Zero, ownBodies: true);
        foreach (var p in parts)
        {
            batch.Add(p.MeshRenderer!);
        }

        mesh.PrepareParts(DefaultPartsAttributes(assets));
        mesh.PrepareParticle(assets.DebrisParticle);
        mesh.CacheStats();

        // Last, so the body is complete when the substance brings it to life.
        root.AddComponent<DestructibleVoxelSubstance>().Prepare(mesh, null, null);
    }

    private static void BuildSkinned(GameObject root, VoxelBodyData body, VoxelBodyAssets assets)
    {
        var mesh = root.AddComponent<DestructibleVoxelSkinnedMesh>();
        var boneObjects = new GameObject[body.Bones.Count];
        for (var i = 0; i < body.Bones.Count; i++)
        {
            var data = body.Bones[i];
            boneObjects[i] = new GameObject(data.Name, data.Parent < 0 ? root.Transform : boneObjects[data.Parent].Transform);
            boneObjects[i].Transform.LocalPosition = data.LocalPosition;
        }

        // The bone tree first, while the bone objects have no other children.
        DestructibleVoxelBone.BuildBone(boneObjects[0].Transform);
        var bones = boneObjects.Select(o => o.GetComponent<DestructibleVoxelBone>()!).ToArray();
        var bindPositions = Enumerable.Range(0, body.Bones.Count).Select(body.BoneBindPosition).ToArray();

        DestructibleVoxelProxyBlockHead? head = null;
        if (body.HeadProxyBlock is { } proxy && assets.ProxyMesh is { } proxyMesh)
        {
            var obj = new GameObject("HeadProxyBlock", boneObjects[proxy.Bone].Transform);
            obj.Transform.LocalPosition = proxy.Center - bindPositions[proxy.Bone];
            obj.AddComponent<MeshFilter>().SharedMesh = proxyMesh;
            obj.AddComponent<MeshRenderer>().SharedMaterial = assets.Material;
            var collider = obj.AddComponent<BoxCollider>();
            collider.Size = proxy.Size;
            collider.IsTrigger = true;
            var rigidbody = Kinematic(obj.AddComponent<Rigidbody>());
            head = obj.AddComponent<DestructibleVoxelProxyBlockHead>();
            head.Prepare(rigidbody, collider);
        }

        for (var i = 0; i < bones.Length; i++)
        {
            var data = body.Bones[i];
            bones[i].Prepare(data.EnabledChainDestructibleChildren, data.InitialPartsHitPoint, head is not null && i == body.HeadProxyBlock!.Bone ? head : null);
        }

        // A bone carries its standing chunks as triggers of its own body: one body to move, not one a
        // chunk. A fighter's physical skeleton makes these bodies its dynamic bones.
        foreach (var chunk in body.Chunks)
        {
            if (boneObjects[chunk.Bone].GetComponent<Rigidbody>() is null)
            {
                Kinematic(boneObjects[chunk.Bone].AddComponent<Rigidbody>());
            }
        }

        var parts = CreateChunks(body, assets, c => boneObjects[c.Bone].Transform, c => bindPositions[c.Bone], ownBodies: false);
        var groups = new RenderBatchGroup?[bones.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var b = body.Chunks[i].Bone;
            parts[i].SetVoxelBone(bones[b]);
            bones[b].VoxelParts.Add(parts[i]);
            (groups[b] ??= SolidBatch(boneObjects[b])).Add(parts[i].MeshRenderer!);
        }

        // One draw call for the whole body: the bones' batches move in the shader.
        var set = root.AddComponent<RenderBatchSet>();
        foreach (var group in groups)
        {
            if (group is not null)
            {
                set.Add(group);
            }
        }

        foreach (var bone in bones)
        {
            bone.SetPartsCount(bone.VoxelParts.Count);
            bone.SetVertexCount(bone.VoxelParts.Sum(p => p.VertexCount));
        }

        mesh.PrepareSplitter(body.Splitters.Select(s => new DestructibleVoxelBoneTransformSplitterList
        {
            ConsiderBones = s.Select(b => boneObjects[b].Transform).ToList(),
        }));
        mesh.Prepare(head, new DestructibleVoxelSkinnedMeshAttributes { FatalBones = body.FatalBones.Select(b => bones[b]).ToList() });
        mesh.PrepareParts(DefaultPartsAttributes(assets));
        mesh.PrepareParticle(assets.DebrisParticle);
        mesh.SetRootBone(bones[0]);
        mesh.CacheStats();
    }

    private static DestructibleVoxelParts[] CreateChunks(
        VoxelBodyData body, VoxelBodyAssets assets, Func<VoxelChunkData, Transform> parentOf, Func<VoxelChunkData, System.Numerics.Vector3> originOf, bool ownBodies)
    {
        var parts = new DestructibleVoxelParts[body.Chunks.Count];
        for (var i = 0; i < body.Chunks.Count; i++)
        {
            var chunk = body.Chunks[i];
            var obj = new GameObject("Parts" + i, parentOf(chunk));
            obj.Transform.LocalPosition = chunk.Center - originOf(chunk);
            var meshData = assets.ChunkMeshes[i];
            obj.AddComponent<MeshFilter>().SharedMesh = meshData;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = assets.Material;
            var collider = obj.AddComponent<BoxCollider>();
            collider.Size = body.BoundsOf(chunk.Voxels).Size;
            collider.IsTrigger = true;
            var rigidbody = Kinematic(obj.AddComponent<Rigidbody>());
            // Off while the chunk stands: its collider rides on the bone's body instead.
            rigidbody.Enabled = ownBodies;
            parts[i] = obj.AddComponent<DestructibleVoxelParts>();
            parts[i].Prepare(obj, collider, rigidbody, renderer, chunk.Voxels.Count, meshData.VertexCount, defaultTriggered: true);
        }

        for (var i = 0; i < parts.Length; i++)
        {
            var chunk = body.Chunks[i];
            parts[i].SetNeighborPartsList(PartsAt(chunk.Neighbors, parts), PartsAt(chunk.BottomNeighbors, parts));
            parts[i].SetSameLinePartsList(PartsAt(chunk.SameLine, parts));
        }

        return parts;
    }

    // Sized up front: three lists for each of a level's thousands of chunks.
    private static List<DestructibleVoxelParts> PartsAt(List<int> indices, DestructibleVoxelParts[] parts)
    {
        var list = new List<DestructibleVoxelParts>(indices.Count);
        foreach (var index in indices)
        {
            list.Add(parts[index]);
        }

        return list;
    }

    /// <summary>The standing chunks of a bone (or of a static body) are one solid: the faces where two of them touch are never seen.</summary>
    private static RenderBatchGroup SolidBatch(GameObject holder)
    {
        var batch = holder.AddComponent<RenderBatchGroup>();
        batch.HidesSharedFaces = true;
        return batch;
    }

    private static Rigidbody Kinematic(Rigidbody rigidbody)
    {
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        return rigidbody;
    }
}
