/*
 * Checks how the batch sorts chunks into a buffer rebuilt for moving ones and a resting buffer
 * that is kept while its chunks stay still. The fixture lines up chunks one unit apart along X,
 * and each call to Frame adds the enabled ones and builds, as one rendered frame would. Tests
 * change chunks between frames and compare the vertex counts of the two kinds of buffer. Resting
 * is reached only after more than RestFrames frames, so each test first runs that many.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>The loose-chunk batch works on the CPU only: no window needed.</summary>
public class LooseChunkBatchTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly LooseChunkBatch Batch = new();
        public readonly List<MeshRenderer> Chunks = new();
        public readonly Mesh Box = PrimitiveMeshes.Box(new Vector3(0.3f));
        public readonly List<(MeshBuffer Buffer, Material Material)> Drawn = new();

        public Fixture(int chunks)
        {
            var material = new Material(Shader.Voxel);
            for (var i = 0; i < chunks; i++)
            {
                var go = new GameObject($"Chunk{i}");
                go.Transform.Position = new Vector3(i, 0f, 0f);
                go.AddComponent<MeshFilter>().SharedMesh = Box;
                var renderer = go.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = material;
                Chunks.Add(renderer);
            }
        }

        /// <summary>One frame: every drawing chunk joins, then the batch builds; returns the vertex counts (resting, moving).</summary>
        public (int Resting, int Moving) Frame()
        {
            foreach (var chunk in Chunks.Where(c => c.IsActiveAndEnabled))
            {
                Assert.True(Batch.Add(chunk));
            }

            Batch.Build(Drawn);
            // Buffers are told apart by their names, so the words "resting" and "loose" must stay
            // in them.
            int Count(string kind) => Drawn.Where(d => d.Buffer.Name.Contains(kind)).Sum(d => d.Buffer.VertexCount);
            return (Count("resting"), Count("loose"));
        }

        public MeshBuffer? Resting => Drawn.Select(d => d.Buffer).FirstOrDefault(b => b.Name.Contains("resting"));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void ChunksThatKeepStillMoveIntoTheRestingBufferWhichIsThenLeftAlone()
    {
        using var f = new Fixture(3);
        var box = f.Box.VertexCount;
        f.Chunks[2].Transform.Position += Vector3.UnitY; // keeps flying below
        // In the first RestFrames frames all three chunks still count as moving. The frame after
        // the loop is the first in which the two still ones rest.
        for (var frame = 0; frame < LooseChunkBatch.RestFrames; frame++)
        {
            f.Chunks[2].Transform.Position += Vector3.UnitY;
            Assert.Equal((0, 3 * box), f.Frame());
        }

        f.Chunks[2].Transform.Position += Vector3.UnitY;
        Assert.Equal((2 * box, box), f.Frame());
        var resting = f.Resting!;
        var version = resting.Version;

        f.Chunks[2].Transform.Position += Vector3.UnitY;
        Assert.Equal((2 * box, box), f.Frame());
        // An unchanged version shows that the flying chunk did not cause the resting buffer to be
        // written again.
        Assert.Equal(version, resting.Version);
        Assert.Equal(new Vector3(1f, 0f, 0f), Centre(resting, 1, box)); // world space, second chunk
    }

    public static TheoryData<string> WaysToStopResting => new() { "moved", "damaged", "hidden", "destroyed" };

    [Theory]
    [MemberData(nameof(WaysToStopResting))]
    public void ARestingChunkThatMovesChangesOrStopsDrawingLeavesTheRestingBuffer(string how)
    {
        using var f = new Fixture(2);
        var box = f.Box.VertexCount;
        // The <= makes this RestFrames + 1 frames, the last of which brings both chunks to rest.
        for (var frame = 0; frame <= LooseChunkBatch.RestFrames; frame++)
        {
            f.Frame();
        }

        Assert.Equal((2 * box, 0), f.Frame());
        var chunk = f.Chunks[0];
        switch (how)
        {
            case "moved": chunk.Transform.Position += Vector3.UnitY; break;
            case "damaged":
                var block = new MaterialPropertyBlock();
                block.SetFloat(RenderBatchGroup.HitPointRateProperty, 0.2f);
                chunk.SetPropertyBlock(block);
                break;
            case "hidden": chunk.Enabled = false; break;
            // The destroyed chunk also leaves the list, or Frame would go on asking it whether it
            // is enabled.
            default: GameObject.DestroyImmediate(chunk.GameObject); f.Chunks.RemoveAt(0); break;
        }

        var (resting, moving) = f.Frame();
        Assert.Equal(box, resting);
        // A moved or damaged chunk still draws, so its vertices turn up in the moving buffer: one
        // box rests and one moves. A hidden or destroyed chunk adds nothing, which leaves one box
        // and zero.
        Assert.Equal(how is "moved" or "damaged" ? box : 0, moving);
        Assert.Equal(new Vector3(1f, 0f, 0f), Centre(f.Resting!, 0, box)); // the other chunk is all that rests
    }

    [Fact]
    public void AChunkMeshWithAnAloneVersionIsDrawnWithThatVersionMovingAndResting()
    {
        using var f = new Fixture(2);
        var alone = PrimitiveMeshes.Grid(0.3f, 1);
        // Both chunks share this mesh, so setting Alone once changes the expected count for both
        // from the box's vertices to the grid's.
        f.Box.Alone = alone;
        f.Chunks[1].Transform.Position += Vector3.UnitY;
        Assert.Equal((0, 2 * alone.VertexCount), f.Frame());
        for (var frame = 0; frame < LooseChunkBatch.RestFrames; frame++)
        {
            f.Chunks[1].Transform.Position += Vector3.UnitY;
            f.Frame();
        }

        // Chunk 1 is not moved before this frame, but one still frame is not enough to rest, so it
        // counts as moving.
        Assert.Equal((alone.VertexCount, alone.VertexCount), f.Frame());
        Assert.Equal(alone.Vertices, f.Resting!.Vertices[..alone.VertexCount].ToArray()); // the first chunk stands at the origin
        Assert.Equal(alone.Triangles, f.Resting!.Triangles[..alone.Triangles.Length].ToArray());
    }

    /// <summary>
    /// Averages one chunk's run of vertices, which for a box centred on its origin gives the
    /// chunk's world position. Chunk 1 with 24 vertices each covers indices 24 to 47. Rounding to
    /// four decimals removes summing error, so the tests can compare exactly.
    /// </summary>
    private static Vector3 Centre(MeshBuffer buffer, int chunk, int verticesPerChunk)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < verticesPerChunk; i++)
        {
            sum += buffer.Vertices[chunk * verticesPerChunk + i];
        }

        var centre = sum / verticesPerChunk;
        return new Vector3(MathF.Round(centre.X, 4), MathF.Round(centre.Y, 4), MathF.Round(centre.Z, 4));
    }
}
