using System.Diagnostics;

namespace Velmora.Engine;

/// <summary>
/// What the loop's frames cost, measured on the loop's own thread: bytes allocated (all of a frame and
/// its drawing part), gen-2 collections and wall time. The first frame, where the scene starts and
/// everything is first run, is left out, so the figures describe the running game.
/// </summary>
public sealed class LoopMeter
{
    private long _frameStart;
    private long _drawStart;
    private long _firstFrameEnd;
    private int _gen2AtStart;
    private bool _started;
    private bool _steady;

    /// <summary>Frames measured (every frame after the first).</summary>
    public long Frames { get; private set; }

    public long AllocatedBytes { get; private set; }

    /// <summary>The part of <see cref="AllocatedBytes"/> allocated while the host drew.</summary>
    public long DrawAllocatedBytes { get; private set; }

    /// <summary>Gen-2 collections since the first frame ended (any thread's).</summary>
    public int Gen2Collections => Frames == 0 ? 0 : GC.CollectionCount(2) - _gen2AtStart;

    /// <summary>Wall seconds of the measured frames, start of the second to end of the last.</summary>
    public double WallSeconds { get; private set; }

    /// <summary>Measured frames the scene called steady (<see cref="MarkSteady"/>): loads and their aftermath left out.</summary>
    public long SteadyFrames { get; private set; }

    public long SteadyAllocatedBytes { get; private set; }

    public double AllocatedBytesPerFrame => Frames == 0 ? 0 : (double)AllocatedBytes / Frames;
    public double SteadyAllocatedBytesPerFrame => SteadyFrames == 0 ? 0 : (double)SteadyAllocatedBytes / SteadyFrames;
    public double DrawAllocatedBytesPerFrame => Frames == 0 ? 0 : (double)DrawAllocatedBytes / Frames;

    /// <summary>Counts the running frame among the steady ones as well; any time before it ends.</summary>
    public void MarkSteady() => _steady = true;

    internal void BeginFrame() => _frameStart = GC.GetAllocatedBytesForCurrentThread();

    internal void BeginDraw() => _drawStart = GC.GetAllocatedBytesForCurrentThread();

    internal void EndDraw()
    {
        if (_started)
        {
            DrawAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - _drawStart;
        }
    }

    internal void EndFrame()
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _frameStart;
        var end = Stopwatch.GetTimestamp();
        var steady = _steady;
        _steady = false;
        if (!_started)
        {
            _started = true;
            _gen2AtStart = GC.CollectionCount(2);
            _firstFrameEnd = end;
            return;
        }

        Frames++;
        AllocatedBytes += allocated;
        if (steady)
        {
            SteadyFrames++;
            SteadyAllocatedBytes += allocated;
        }

        WallSeconds = Stopwatch.GetElapsedTime(_firstFrameEnd, end).TotalSeconds;
    }
}
