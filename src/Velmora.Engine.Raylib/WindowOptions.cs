namespace Velmora.Engine.Raylib;

/// <summary>How the window opens and when it closes by itself.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Velmora";
    public int Width { get; init; } = Display.DefaultWidth;
    public int Height { get; init; } = Display.DefaultHeight;
    public bool VSync { get; init; } = true;

    /// <summary>Multisample anti-aliasing; only known when the window opens.</summary>
    public bool Msaa { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop after this many seconds of real time.</summary>
    public float? Seconds { get; init; }

    /// <summary>Report no internet whatever the network interfaces say.</summary>
    public bool Offline { get; init; }

    /// <summary>The pointer is played by a script, not read from the mouse.</summary>
    public bool ScriptedPointer { get; init; }

    /// <summary>Save the last frame here as PNG.</summary>
    public string? ScreenshotPath { get; init; }
}
