/*
 * Checks that the RenderRegistry of a scene lists the enabled renderers in the order they were
 * last enabled. One test toggles renderers at random and compares the registry with a plain list
 * kept alongside; the other destroys whole levels between two renderers that stay. Reads are
 * spaced out on purpose, so that many changes can pile up before the list is next asked for.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    // Renderers turned on and off at random, read between some steps and not others: the registry must
    // list exactly the enabled ones, in the order they were (last) enabled, as a plain list would.
    [Theory]
    [InlineData(1, 40, 1)]
    [InlineData(2, 40, 7)]
    [InlineData(3, 200, 50)]
    public void ListsTheEnabledRenderersInTheOrderTheyWereEnabled(int seed, int renderers, int readEvery)
    {
        using var host = new HeadlessHost();
        var registry = RenderRegistry.Of(host.Scene);
        var all = Enumerable.Range(0, renderers).Select(i => new GameObject($"R{i}").AddComponent<MeshRenderer>()).ToList();
        var expected = new List<Renderer>(all);
        var random = new Random(seed);

        for (var step = 0; step < 2000; step++)
        {
            var renderer = all[random.Next(all.Count)];
            renderer.Enabled = !renderer.Enabled;
            // Turning a renderer on again moves it to the end. When it was off, it is not in the
            // list and Remove does nothing.
            expected.Remove(renderer);
            if (renderer.Enabled)
            {
                expected.Add(renderer);
            }

            if (step % readEvery == 0)
            {
                Assert.Equal(expected, registry.Renderers);
            }
        }

        // Covers the steps after the last read in the loop: with readEvery at 50 that read is at
        // step 1950, leaving 49 steps unchecked.
        Assert.Equal(expected, registry.Renderers);
    }

    [Fact]
    public void ADestroyedLevelLeavesNothingBehind()
    {
        using var host = new HeadlessHost();
        var registry = RenderRegistry.Of(host.Scene);
        var kept = new GameObject("Kept").AddComponent<MeshRenderer>();
        for (var level = 0; level < 3; level++)
        {
            var root = new GameObject("Level");
            for (var i = 0; i < 500; i++)
            {
                new GameObject($"Chunk{i}", root.Transform).AddComponent<MeshRenderer>();
            }

            GameObject.DestroyImmediate(root);
        }

        var last = new GameObject("Last").AddComponent<MeshRenderer>();
        // This is the first read, after 1500 renderers have come and gone between the two that
        // remain.
        Assert.Equal(new Renderer[] { kept, last }, registry.Renderers);
    }
}
