namespace Velmora.Engine.Raylib;

/// <summary>What the latest frame drew.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }
    public int Vertices { get; internal set; }

    /// <summary>Batch groups whose merged mesh was rebuilt this frame.</summary>
    public int BatchRebuilds { get; internal set; }

    internal void Reset()
    {
        DrawCalls = 0;
        Vertices = 0;
        BatchRebuilds = 0;
    }
}
