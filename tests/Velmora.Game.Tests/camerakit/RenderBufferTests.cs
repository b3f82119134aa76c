/*
 * Checks the render texture helpers and the double buffer by the properties of the textures they
 * return. The helper tests cover the sizes of a halving pyramid, a height derived from an aspect
 * ratio, and clearing without disturbing the active target. The last test follows one buffer
 * through creation, swap, a second Init and disposal.
 */
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.camerakit;

public class RenderBufferTests
{
    /// <summary>
    /// Halving is integer division, so odd sizes round down: 75 gives 37 and 9 gives 4. The size 1
    /// is included and ends the list.
    /// </summary>
    [Theory]
    [InlineData(256, new[] { 256, 128, 64, 32, 16, 8, 4, 2, 1 })]
    [InlineData(300, new[] { 300, 150, 75, 37, 18, 9, 4, 2, 1 })]
    [InlineData(1, new[] { 1 })]
    public void PyramidHalvesDownToOne(int maxSize, int[] sides)
    {
        var pyramid = RenderTextureUtilities.CreateRenderTexturePyramid(maxSize, RenderTextureFormat.ARGBHalf);
        Assert.Equal(sides, pyramid.Select(t => t.Width));
        Assert.All(pyramid, t => Assert.Equal((t.Width, 0, RenderTextureFormat.ARGBHalf, RenderTextureReadWrite.Linear), (t.Height, t.Depth, t.Format, t.ReadWrite)));
    }

    /// <summary>
    /// 100 / (16/9) is 56.25 and becomes 57, while 100 / 0.5 is exactly 200 and stays.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 100, 200)]
    [InlineData(16f / 9f, 100, 57)]
    public void ExpandedAspectTextureRoundsTheHeightUp(float aspect, int width, int height)
    {
        var texture = RenderTextureUtilities.CreateExpandedAspectTexture(aspect, width);
        Assert.Equal((width, height, 0, RenderTextureFormat.ARGB32), (texture.Width, texture.Height, texture.Depth, texture.Format));
    }

    [Fact]
    public void ClearingRestoresTheActiveTargetAndLogsTheName()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        Log.Received += e => lines.Add(e.Message);
        var active = new RenderTexture(4, 4, 0);
        var target = new RenderTexture(8, 8, 0) { Name = "Blur" };
        // A different texture is made active first, so that the check can tell restoring from
        // merely resetting to null.
        RenderTexture.Active = active;

        RenderTextureUtilities.ClearRenderTexture(target);

        Assert.Same(active, RenderTexture.Active);
        Assert.Equal(1, target.ClearCount);
        Assert.Equal(Color.Clear, target.ClearColor);
        Assert.Contains("[RenderTextureUtilities] ClearRenderTexture: Blur", lines);
        // The active target is static, so it is cleared to keep it from reaching other tests.
        RenderTexture.Active = null;
    }

    [Fact]
    public void SwapBufferPairsCreatedHalfFloatTexturesAndSwapsThem()
    {
        using var host = new HeadlessHost();
        var buffer = new SwapRenderBuffer(64, 32);
        // These locals keep hold of the first pair, so the later checks can tell swapped,
        // destroyed and newly made textures apart.
        var read = buffer.Read;
        var write = buffer.Write;
        Assert.True(read.IsCreated && write.IsCreated);
        Assert.Equal((64, 32, 0, RenderTextureFormat.ARGBHalf), (read.Width, read.Height, read.Depth, read.Format));

        buffer.Swap();
        Assert.Same(write, buffer.Read);
        Assert.Same(read, buffer.Write);

        // Calling Init again replaces the pair: the old textures are destroyed first-hand by the
        // buffer, which owns them.
        buffer.Init();
        Assert.True(read.IsDestroyed && write.IsDestroyed);
        Assert.NotSame(read, buffer.Read);

        buffer.Dispose();
        buffer.Dispose(); // nothing left to do the second time
        Assert.Throws<ObjectDisposedException>(() => buffer.Read);
    }
}
