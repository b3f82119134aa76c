/*
 * Checks that ParticleBatch packs the live particles of all added systems into shared mesh
 * buffers, one cube per particle. Each frame adds the systems and then calls Build, which leaves
 * that frame's buffers in the list passed to it.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Raylib.Tests;

public class ParticleBatchTests
{
    [Theory]
    [InlineData(new[] { 10, 0, 5 }, new[] { 15 })]
    [InlineData(new[] { 2000, 1000 }, new[] { 2730, 270 })] // a buffer holds 2730 cubes of 24 vertices
    [InlineData(new int[0], new int[0])]
    public void AllSystemsShareBuffersOfCubesSplitAtTheVertexLimit(int[] perSystem, int[] cubesPerBuffer)
    {
        using var host = new HeadlessHost();
        var batch = new ParticleBatch();
        var buffers = new List<MeshBuffer>();
        // The second frame uses new systems with the same counts, so cubes left over from the
        // first would show up as larger buffers.
        for (var frame = 0; frame < 2; frame++)
        {
            foreach (var count in perSystem)
            {
                var system = new GameObject("Sparks").AddComponent<ParticleSystem>();
                system.MaxParticles = 5000;
                system.StartColor = system.EndColor = new Color(1f, 0.5f, 0f);
                system.Emit(count);
                batch.Add(system);
            }

            batch.Build(buffers);
            // Each cube has 24 vertices and 36 indices. For 2000 + 1000 particles the first buffer
            // holds 2730 cubes, or 65520 vertices, and the other 270 spill into a second.
            Assert.Equal(cubesPerBuffer.Select(c => (c * 24, c * 36)), buffers.Select(b => (b.VertexCount, b.IndexCount)));
        }

        if (buffers.Count > 0)
        {
            Assert.Equal(new Color(1f, 0.5f, 0f), buffers[0].Colors[0]);
            Assert.InRange(buffers[0].Triangles[buffers[0].IndexCount - 1], 0, buffers[0].VertexCount - 1);
        }
    }

    [Fact]
    public void AFrameWithFewerParticlesReusesTheBuffer()
    {
        using var host = new HeadlessHost();
        var batch = new ParticleBatch();
        var buffers = new List<MeshBuffer>();
        var system = new GameObject("Sparks").AddComponent<ParticleSystem>();
        system.Emit(40);
        batch.Add(system);
        batch.Build(buffers);
        var first = buffers[0];

        system.Clear();
        system.Emit(3);
        batch.Add(system);
        batch.Build(buffers);

        // The buffer object must be the same one, while its vertex count drops from 40 cubes to 3.
        Assert.Same(first, Assert.Single(buffers));
        Assert.Equal(3 * 24, first.VertexCount);
    }
}
