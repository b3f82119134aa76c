namespace Velmora.Engine.Raylib;

/// <summary>What the latest frame drew, and the run's peaks and totals.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }
    public int Vertices { get; internal set; }
    public int Triangles { get; internal set; }

    /// <summary>Batch groups whose merged mesh was rebuilt in the latest frame.</summary>
    public int BatchRebuilds { get; internal set; }

    public int PeakDrawCalls { get; private set; }
    public int PeakVertices { get; private set; }
    public long TotalVertices { get; private set; }
    public long TotalTriangles { get; private set; }
    public long TotalBatchRebuilds { get; private set; }
    public long Frames { get; private set; }

    internal void Reset()
    {
        DrawCalls = 0;
        Vertices = 0;
        Triangles = 0;
        BatchRebuilds = 0;
    }

    internal void EndFrame()
    {
        PeakDrawCalls = Math.Max(PeakDrawCalls, DrawCalls);
        PeakVertices = Math.Max(PeakVertices, Vertices);
        TotalVertices += Vertices;
        TotalTriangles += Triangles;
        TotalBatchRebuilds += BatchRebuilds;
        Frames++;
    }
}
