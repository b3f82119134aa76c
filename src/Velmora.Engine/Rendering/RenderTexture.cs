namespace Velmora.Engine;

public enum RenderTextureFormat
{
    /// <summary>8 bits per channel.</summary>
    ARGB32,

    /// <summary>16-bit floating point per channel.</summary>
    ARGBHalf,

    /// <summary>32-bit floating point per channel.</summary>
    ARGBFloat,
}

public enum RenderTextureReadWrite
{
    Default,
    Linear,
    SRGB,
}

/// <summary>
/// An off-screen colour (and optional depth) target. <see cref="Create"/> allocates it on the device;
/// the window host backs created textures with GPU targets, the headless host keeps only the state.
/// </summary>
public sealed class RenderTexture
{
    [ThreadStatic] private static RenderTexture? _active;

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.ARGB32,
        RenderTextureReadWrite readWrite = RenderTextureReadWrite.Default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Depth = depth;
        Format = format;
        ReadWrite = readWrite;
    }

    /// <summary>The current render target; null is the screen.</summary>
    public static RenderTexture? Active
    {
        get => _active;
        set => _active = value;
    }

    public string Name { get; set; } = "RenderTexture";
    public int Width { get; }
    public int Height { get; }

    /// <summary>Depth buffer bits: 0 for none.</summary>
    public int Depth { get; }

    public RenderTextureFormat Format { get; }
    public RenderTextureReadWrite ReadWrite { get; }
    public bool IsCreated { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The colour of the latest clear, for the host to apply and for checks.</summary>
    public Color ClearColor { get; private set; }

    public int ClearCount { get; private set; }

    public bool Create()
    {
        if (IsDestroyed)
        {
            return false;
        }

        IsCreated = true;
        return true;
    }

    public void Release() => IsCreated = false;

    /// <summary>Releases the texture for good.</summary>
    public void Destroy()
    {
        Release();
        IsDestroyed = true;
        if (_active == this)
        {
            _active = null;
        }
    }

    internal void RecordClear(Color color)
    {
        ClearColor = color;
        ClearCount++;
    }

    public override string ToString() => $"{Name} {Width}x{Height} {Format}";
}

/// <summary>Immediate commands on the active render target.</summary>
public static class GL
{
    /// <summary>Clears the active render texture (the screen is cleared by the host each frame anyway).</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color color)
    {
        if (clearColor && RenderTexture.Active is { } target)
        {
            target.RecordClear(color);
        }
    }
}
