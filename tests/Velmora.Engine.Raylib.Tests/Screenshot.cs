using System.Numerics;

namespace Velmora.Engine.Raylib.Tests;

/// <summary>A PNG read back through raylib's image loader (no window needed), indexed with the engine's bottom-left origin.</summary>
internal sealed class Screenshot
{
    private readonly Raylib_cs.Color[] _pixels;

    private Screenshot(int width, int height, Raylib_cs.Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var colors = Raylib_cs.Raylib.LoadImageColors(image);
            var pixels = new Raylib_cs.Color[image.Width * image.Height];
            new ReadOnlySpan<Raylib_cs.Color>(colors, pixels.Length).CopyTo(pixels);
            Raylib_cs.Raylib.UnloadImageColors(colors);
            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel under an engine screen point (origin bottom left).</summary>
    public Vector3 At(Vector3 screen)
    {
        var x = Math.Clamp((int)screen.X, 0, Width - 1);
        var row = Math.Clamp(Height - 1 - (int)screen.Y, 0, Height - 1);
        var c = _pixels[row * Width + x];
        return new Vector3(c.R, c.G, c.B) / 255f;
    }

    public int DistinctColours() => _pixels.Select(c => (c.R, c.G, c.B)).Distinct().Count();

    /// <summary>Fraction of pixels whose colour passes <paramref name="test"/>.</summary>
    public float Fraction(Func<Vector3, bool> test) =>
        _pixels.Count(c => test(new Vector3(c.R, c.G, c.B) / 255f)) / (float)_pixels.Length;

    /// <summary>The largest difference of any channel of any pixel against a screenshot of the same size (0..1).</summary>
    public float MaxDifference(Screenshot other)
    {
        Assert.Equal((Width, Height), (other.Width, other.Height));
        var most = 0;
        for (var i = 0; i < _pixels.Length; i++)
        {
            var (a, b) = (_pixels[i], other._pixels[i]);
            most = Math.Max(most, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
        }

        return most / 255f;
    }
}
