namespace Velmora.Engine;

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>An RGBA image the renderer uploads; palettes use point filtering.</summary>
public sealed class Texture2D
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, Color.White);
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Point;

    /// <summary>Grows on <see cref="Apply"/>, so the renderer uploads again.</summary>
    public int Version { get; private set; }

    /// <summary>Row 0 is the bottom of the image (v = 0).</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    public Color GetPixel(int x, int y) => _pixels[y * Width + x];

    public void SetPixel(int x, int y, Color color) => _pixels[y * Width + x] = color;

    /// <summary>Colour at (u, v) in 0..1, nearest texel, clamped to the edges.</summary>
    public Color Sample(float u, float v)
    {
        var x = Math.Clamp((int)(u * Width), 0, Width - 1);
        var y = Math.Clamp((int)(v * Height), 0, Height - 1);
        return GetPixel(x, y);
    }

    public void Apply() => Version++;
}
