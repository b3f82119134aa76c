/*
 * Owns two half-float textures of equal size. An effect samples Read, renders into Write and then
 * calls Swap, which exchanges the array entries without copying pixels. Init replaces the pair
 * with new cleared textures, so references taken earlier from Read or Write must be fetched again.
 * After Dispose, those properties and Swap throw until Init runs.
 */
using Velmora.Engine;

namespace Utilities;

/// <summary>
/// A ping-pong pair of render textures for effects that read last frame's result while writing the
/// next: index 0 is read, index 1 is written, and <see cref="Swap"/> exchanges them.
/// </summary>
public sealed class SwapRenderBuffer : IDisposable
{
    private RenderTexture[]? _buffers;
    private readonly int _width;
    private readonly int _height;

    public SwapRenderBuffer(int width, int height)
    {
        _width = width;
        _height = height;
        Init();
    }

    public RenderTexture Read => Buffers[0];
    public RenderTexture Write => Buffers[1];
    public int Width => _width;
    public int Height => _height;

    private RenderTexture[] Buffers => _buffers ?? throw new ObjectDisposedException(nameof(SwapRenderBuffer));

    public void Init()
    {
        // Frees the previous pair before the field is overwritten; during construction there is
        // none and this returns at once.
        Dispose();
        _buffers = new RenderTexture[2];
        for (var i = 0; i < 2; i++)
        {
            var texture = new RenderTexture(_width, _height, 0, RenderTextureFormat.ARGBHalf, RenderTextureReadWrite.Linear);
            RenderTextureUtilities.ClearRenderTexture(texture);
            texture.Create();
            _buffers[i] = texture;
        }
    }

    public void Swap()
    {
        var buffers = Buffers;
        (buffers[0], buffers[1]) = (buffers[1], buffers[0]);
    }

    public void Dispose()
    {
        if (_buffers is null)
        {
            return;
        }

        foreach (var texture in _buffers)
        {
            RenderTextureUtilities.ClearRenderTexture(texture);
            texture.Release();
            texture.Destroy();
        }

        // Null marks the pair as gone: a second Dispose returns early, and Buffers throws instead
        // of handing out destroyed textures.
        _buffers = null;
    }
}
