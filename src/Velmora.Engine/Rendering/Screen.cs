namespace Velmora.Engine;

/// <summary>The scene's drawing surface in pixels; the window host keeps it at the window's size.</summary>
public sealed class Display
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>A desktop monitor at scale 1.</summary>
    public const float DefaultDpi = 96f;

    private int _width = DefaultWidth;
    private int _height = DefaultHeight;

    public int Width
    {
        get => _width;
        set => _width = Math.Max(1, value);
    }

    public int Height
    {
        get => _height;
        set => _height = Math.Max(1, value);
    }

    public float Aspect => (float)_width / _height;

    /// <summary>Pixels per inch of the monitor the surface is on; the window host reads it, headless runs set it.</summary>
    public float Dpi { get; set; } = DefaultDpi;
}

/// <summary>Static view of the current scene's display, the way game code reads the screen size.</summary>
public static class Screen
{
    private static Display Display => Scene.Current.Service<Display>();

    public static int Width => Display.Width;
    public static int Height => Display.Height;
    public static float Dpi => Display.Dpi;
}
