/*
 * Bakes every destructible body from its source model and checks the result against rules worked
 * out again from the voxels. Most tests take a body by name from the shared Baked list and use
 * ChunkOfEveryVoxel to look up which chunk owns a grid cell. From that map they derive neighbours
 * and open faces independently of the baker. The last two tests work on files: two bakes must
 * agree byte for byte, and the committed content must equal a fresh bake.
 */
using MeshVoxelization;
using Velmora.Content.VoxelBodies;
using Velmora.Engine;

namespace Velmora.Content.Tests.VoxelBodies;

/// <summary>Checks over every body the baker makes: what the run time relies on in the lists, faces, counts and bytes.</summary>
public sealed class BakedBodyInvariantTests
{
    /// <summary>
    /// Baking is slow, so it happens once, on first use, and all tests share the result. They must
    /// not change the bodies, or later tests would see the change.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<(SourceModel Model, VoxelBodyData Body)>> Baked = new(() =>
        DestructibleVoxelMeshBakeStep.Models
            .Select(make => make())
            .Select(model => (model, DestructibleVoxelMeshBakeStep.BakeBody(model)))
            .ToList());

    public static TheoryData<string> BodyNames => new(DestructibleVoxelMeshBakeStep.Models.Select(m => m().Name));

    private static VoxelBodyData Body(string name) => Baked.Value.Single(b => b.Body.Name == name).Body;

    [Theory]
    [MemberData(nameof(BodyNames))]
    public void Neighbour_lists_are_symmetric_and_support_comes_from_neighbours(string name)
    {
        var body = Body(name);
        for (var i = 0; i < body.Chunks.Count; i++)
        {
            var chunk = body.Chunks[i];
            Assert.DoesNotContain(i, chunk.Neighbors);
            Assert.Equal(chunk.Neighbors.Count, chunk.Neighbors.Distinct().Count());
            foreach (var n in chunk.Neighbors)
            {
                // A link must exist in both directions: if chunk 3 lists 5, then 5 lists 3. With a
                // one-sided link, a walk over the chunks would depend on where it starts.
                Assert.Contains(i, body.Chunks[n].Neighbors);
            }

            // Support is a subset of contact: a chunk can only rest on one it touches.
            Assert.All(chunk.BottomNeighbors, b => Assert.Contains(b, chunk.Neighbors));
        }
    }

    [Theory]
    [MemberData(nameof(BodyNames))]
    public void Neighbours_are_exactly_the_chunks_whose_voxels_touch_face_to_face(string name)
    {
        var body = Body(name);
        var owner = ChunkOfEveryVoxel(body);
        for (var i = 0; i < body.Chunks.Count; i++)
        {
            // A sorted set gives the expected neighbours without duplicates and in ascending
            // order, the order in which the stored list is compared.
            var touching = new SortedSet<int>();
            foreach (var v in body.Chunks[i].Voxels)
            {
                foreach (var d in Enum.GetValues<VoxelFaceDirection>())
                {
                    // An empty cell has no owner and a cell of the same chunk is no neighbour, so
                    // both are passed over.
                    if (owner.TryGetValue(Behind(v, d), out var other) && other != i)
                    {
                        touching.Add(other);
                    }
                }
            }

            Assert.Equal(touching, body.Chunks[i].Neighbors);
        }
    }

    [Theory]
    [MemberData(nameof(BodyNames))]
    public void Only_open_faces_are_built_and_outer_faces_are_the_ones_the_fill_mode_paints(string name)
    {
        var (model, body) = Baked.Value.Single(b => b.Body.Name == name);

        // Fighters paint only their surface (flesh shows where a chunk is gone); props paint every face.
        var paintsInside = model.InnerFillMode == VoxelInnerFillMode.GlobalAndLocal;
        var owner = ChunkOfEveryVoxel(body);
        for (var i = 0; i < body.Chunks.Count; i++)
        {
            foreach (var v in body.Chunks[i].Voxels)
            {
                foreach (var d in Enum.GetValues<VoxelFaceDirection>())
                {
                    var occupied = owner.TryGetValue(Behind(v, d), out var other);
                    // A face is open when the cell behind it is empty or belongs to another chunk.
                    // Two voxels side by side in one chunk hide the face between them, which stays
                    // unbuilt.
                    Assert.Equal(!occupied || other != i, v.IsOpen(d));
                    // With inside painting, each open face counts as outer. Without it, a face
                    // towards another chunk is open but not outer, so only faces towards empty
                    // cells are painted.
                    Assert.Equal(paintsInside ? v.IsOpen(d) : !occupied, v.IsOuter(d));
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(BodyNames))]
    public void Every_voxel_lies_in_one_chunk_that_rides_on_that_voxels_bone(string name)
    {
        var (model, body) = Baked.Value.Single(b => b.Body.Name == name);
        // Voxelizes the model again to learn the nearest vertex of each voxel, which is needed to
        // work out the expected bone.
        var grid = SolidVoxelizer.Voxelize(model);
        Assert.Equal(grid.Voxels.Count, body.VoxelCount);
        // Together with the grid count above, this shows that no voxel was lost or added when the
        // grid was divided into chunks.
        Assert.Equal(body.VoxelCount, ChunkOfEveryVoxel(body).Count);

        var chunkOf = ChunkOfEveryVoxel(body);
        foreach (var sample in grid.Voxels)
        {
            var chunk = body.Chunks[chunkOf[(sample.X, sample.Y, sample.Z)]];
            if (body.Kind == VoxelBodyKind.Skinned)
            {
                Assert.Equal(StrongestBoneOf(model.BoneWeights[sample.NearestVertex]), chunk.Bone);
            }
            else
            {
                // Bodies that are not skinned have no bone to follow, and -1 marks that.
                Assert.Equal(-1, chunk.Bone);
            }
        }

        // No chunk may be empty, and none may hold more than a full cube: a chunk size of 3 would
        // allow at most 27 voxels.
        Assert.All(body.Chunks, c => Assert.InRange(c.Voxels.Count, 1, model.ChunkSize * model.ChunkSize * model.ChunkSize));
    }

    [Theory]
    [MemberData(nameof(BodyNames))]
    public void Same_line_sets_are_shared_by_their_members_and_lie_on_one_splitter_bone(string name)
    {
        var body = Body(name);
        var splitterBones = body.Splitters.SelectMany(s => s).ToHashSet();
        for (var i = 0; i < body.Chunks.Count; i++)
        {
            var line = body.Chunks[i].SameLine;
            // An empty set means the chunk is not part of a cutting line, which is the normal case
            // away from the splitter bones.
            if (line.Count == 0)
            {
                continue;
            }

            Assert.Contains(i, line);
            Assert.Contains(body.Chunks[i].Bone, splitterBones);
            foreach (var member in line)
            {
                // Every member carries the same full set, so a cut can start at any chunk of the
                // line and find all the others.
                Assert.Equal(line, body.Chunks[member].SameLine);
                Assert.Equal(body.Chunks[i].Bone, body.Chunks[member].Bone);
            }
        }
    }

    [Theory]
    [MemberData(nameof(HumanoidNames))]
    public void A_humanoid_is_big_enough_and_every_limb_can_be_cut(string name)
    {
        var body = Body(name);
        Assert.True(body.VoxelCount >= 1500, $"{body.VoxelCount} voxels");
        Assert.True(body.Chunks.Count >= 150, $"{body.Chunks.Count} chunks");
        var bonesWithChunks = body.Chunks.Select(c => c.Bone).Distinct().Count();
        Assert.True(bonesWithChunks >= 15, $"{bonesWithChunks} bones carry chunks");
        // Sorting both sides makes this a check that each human bone occurs exactly once, in
        // whatever order the body stores them.
        Assert.Equal(Enum.GetValues<HumanBodyBones>().Order(), body.Bones.Select(b => b.HumanBone!.Value).Order());

        foreach (var bone in body.Splitters.SelectMany(s => s))
        {
            // A splitter bone without a chunk on a line could never be cut through.
            Assert.Contains(body.Chunks, c => c.Bone == bone && c.SameLine.Count > 0);
        }

        Assert.Equal([HumanBodyBones.Head], body.FatalBones.Select(b => body.Bones[b].HumanBone!.Value));
        Assert.NotNull(body.HeadProxyBlock);
        Assert.Equal(HumanBodyBones.Head, body.Bones[body.HeadProxyBlock!.Bone].HumanBone);
        var bodyCells = ChunkOfEveryVoxel(body);
        // The head proxy must fill only cells the body leaves free, or two voxels would share one
        // place.
        Assert.All(body.HeadProxyBlock.Voxels, v => Assert.False(bodyCells.ContainsKey(v.Coord)));
    }

    public static TheoryData<string> HumanoidNames => new(HumanoidVariant.All.Select(v => v.Name));

    [Fact]
    public void Two_bakes_write_identical_bytes_and_files_read_back_to_the_same_bytes()
    {
        var first = Path.Combine(Path.GetTempPath(), "velmora-bake-" + Guid.NewGuid().ToString("N"));
        var second = first + "-again";
        try
        {
            new DestructibleVoxelMeshBakeStep().Bake(first, TextWriter.Null);
            new DestructibleVoxelMeshBakeStep().Bake(second, TextWriter.Null);
            var files = Directory.GetFiles(Path.Combine(first, DestructibleVoxelMeshBakeStep.Folder)).Order().ToArray();
            Assert.Equal(8, files.Length);
            foreach (var file in files)
            {
                var bytes = File.ReadAllBytes(file);
                Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(second, DestructibleVoxelMeshBakeStep.Folder, Path.GetFileName(file))));
                // Reading and writing again must give the same bytes, so the format keeps
                // everything it stores and has one form for each body.
                Assert.Equal(bytes, VoxelBodyFile.ToBytes(VoxelBodyFile.FromBytes(bytes)));
            }
        }
        finally
        {
            Directory.Delete(first, recursive: true);
            Directory.Delete(second, recursive: true);
        }
    }

    [Fact]
    public void The_committed_content_matches_a_fresh_bake()
    {
        var folder = Path.Combine(ContentLocation.Root, DestructibleVoxelMeshBakeStep.Folder);
        foreach (var (_, body) in Baked.Value)
        {
            var path = Path.Combine(folder, body.Name + VoxelBodyFile.Extension);
            Assert.True(File.Exists(path), $"{path} is missing: run `dotnet run --project src/Velmora.Content -- bake`");
            // Fails when the baker or a model changed without a new bake, which would leave the
            // game running on old bodies.
            Assert.True(VoxelBodyFile.ToBytes(body).AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{path} is stale: bake again");
        }
    }

    private static Dictionary<(int, int, int), int> ChunkOfEveryVoxel(VoxelBodyData body)
    {
        var owner = new Dictionary<(int, int, int), int>();
        for (var i = 0; i < body.Chunks.Count; i++)
        {
            foreach (var v in body.Chunks[i].Voxels)
            {
                // Add throws on a key already present, so a voxel held by two chunks fails here in
                // whichever test builds the map.
                owner.Add(v.Coord, i);
            }
        }

        return owner;
    }

    /// <summary>
    /// Gives the cell on the other side of a face, one step along its direction; it may lie outside
    /// the body, so callers look it up with TryGetValue.
    /// </summary>
    private static (int, int, int) Behind(BakedVoxel v, VoxelFaceDirection d)
    {
        var (dx, dy, dz) = VoxelFaceGeometry.Step(d);
        return (v.X + dx, v.Y + dy, v.Z + dz);
    }

    /// <summary>
    /// Uses the reducer from the engine's side of the code, so a tie between weights is settled by
    /// its rule and not by a second one here.
    /// </summary>
    private static int StrongestBoneOf(BoneWeight w) => SkinnedMeshBoneWeightReducer.ToStrongestBone(w).BoneIndex0;
}
