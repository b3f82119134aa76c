/*
 * Maps each engine texture object to a GPU handle and the version it was uploaded at, so an
 * unchanged texture costs one lookup. Get uploads on a miss or a version change, and Dispose frees
 * the handles still held. All of it needs the window's GL context, so create the cache after the
 * window opens and dispose it before the window closes.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Velmora.Engine.Raylib;

/// <summary>Engine textures uploaded to the GPU (again when their version moves); raylib's white texel for none.</summary>
internal sealed class GpuTextureCache : IDisposable
{
    private readonly Dictionary<Engine.Texture2D, (RlTexture Gpu, int Version)> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Raylib owns this texture, so it stays out of _entries and Dispose leaves it alone.
    /// </summary>
    public RlTexture White { get; } = new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public RlTexture Get(Engine.Texture2D? texture)
    {
        if (texture is null)
        {
            return White;
        }

        if (_entries.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Gpu;
        }

        // A miss leaves entry at default, with Id 0 and nothing to free. A non-zero Id is an
        // outdated copy, say stored at version 3 with the texture now at 4; handles returned for
        // it earlier become invalid here.
        if (entry.Gpu.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }

        var gpu = Upload(texture);
        _entries[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _entries.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(gpu);
        }

        _entries.Clear();
    }

    private static unsafe RlTexture Upload(Engine.Texture2D texture)
    {
        var pixels = new Raylib_cs.Color[texture.Width * texture.Height];
        var source = texture.Pixels;
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = RaylibConvert.ToColor(source[i]);
        }

        RlTexture gpu;
        // The pin need only last through the load call, which copies the pixels to the GPU.
        fixed (Raylib_cs.Color* data = pixels)
        {
            // Row 0 of the engine texture is v = 0, which is also the first row GL reads.
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        Raylib_cs.Raylib.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }
}
