/*
 * Checks what the loop's meter reports about frames, allocated bytes, wall time, collections and
 * frames marked steady. Test components and Draw handlers allocate arrays of known length or sleep
 * for a known time, and ArrayBytes turns a length into the heap size to expect. The first frame is
 * not measured, so each test runs one frame, checks that the meter still reads zero, and then runs
 * the frames that count.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Scene;

public class LoopMeterTests
{
    private sealed class Allocator : Component
    {
        public int Bytes;
        public object? Last;
        protected internal override void Update() => Last = new byte[Bytes];
    }

    [Fact]
    public void CountsEachFrameAfterTheFirstAndTheDrawingShareApart()
    {
        using var host = new HeadlessHost();
        var allocator = new GameObject("a").AddComponent<Allocator>();
        allocator.Bytes = 4000;
        object? drawn = null;
        host.Loop.Draw += () => drawn = new byte[1000];
        host.RunFrames(1);
        var first = host.Loop.Meter;
        Assert.Equal(0, first.Frames);
        Assert.Equal(0, first.AllocatedBytes);

        host.RunFrames(10);

        var meter = host.Loop.Meter;
        Assert.Equal(10, meter.Frames);
        var drawArray = ArrayBytes(1000);
        Assert.Equal(10 * drawArray, meter.DrawAllocatedBytes);
        // A lower bound, because whatever else a frame allocates counts here too. The drawing
        // share is compared exactly, as the handler's array is all it may contain.
        Assert.InRange(meter.AllocatedBytes, 10 * (ArrayBytes(4000) + drawArray), long.MaxValue);
        Assert.Equal(drawArray, meter.DrawAllocatedBytesPerFrame);
        Assert.NotNull(drawn);
        Assert.NotNull(allocator.Last);
    }

    [Fact]
    public void WallTimeStartsAfterTheFirstFrameAndCollectionsAreCountedFromThere()
    {
        using var host = new HeadlessHost();
        host.Loop.Draw += () => Thread.Sleep(30);
        host.RunFrames(1);
        GC.Collect(2);
        Assert.Equal(0, host.Loop.Meter.WallSeconds);

        host.RunFrames(3);
        GC.Collect(2);

        // Three measured frames sleep at least 30 ms each in Draw, hence 0.09 seconds or more.
        Assert.InRange(host.Loop.Meter.WallSeconds, 0.09, double.MaxValue);
        Assert.InRange(host.Loop.Meter.Gen2Collections, 1, int.MaxValue);
    }

    private sealed class SteadyEveryOtherFrame : Component
    {
        public object? Last;
        public GameLoop? Loop;

        // Odd frames are small and steady, even frames big and not.
        protected internal override void Update()
        {
            var steady = GameObject.Scene.Clock.FrameCount % 2 == 1;
            Last = new byte[steady ? 400 : 40_000];
            if (steady)
            {
                Loop!.Meter.MarkSteady();
            }
        }
    }

    [Fact]
    public void OnlyTheFramesMarkedSteadyCountAmongTheSteadyOnesAndTheMarkEndsWithItsFrame()
    {
        using var host = new HeadlessHost();
        new GameObject("s").AddComponent<SteadyEveryOtherFrame>().Loop = host.Loop;
        host.RunFrames(1); // frame 1 marks itself but is never measured
        Assert.Equal(0, host.Loop.Meter.SteadyFrames);

        // These are frames 2 to 11; the odd ones, 3, 5, 7, 9 and 11, mark themselves. A mark that
        // outlived its frame would push the steady count above five.
        host.RunFrames(10);

        var meter = host.Loop.Meter;
        Assert.Equal(10, meter.Frames);
        Assert.Equal(5, meter.SteadyFrames);
        // The upper bound lies one byte below five big arrays, so big frames counted as steady
        // would break it.
        Assert.InRange(meter.SteadyAllocatedBytes, 5 * ArrayBytes(400), 5 * ArrayBytes(40_000) - 1);
        Assert.InRange(meter.AllocatedBytes, meter.SteadyAllocatedBytes + 5 * ArrayBytes(40_000), long.MaxValue);
        Assert.Equal((double)meter.SteadyAllocatedBytes / 5, meter.SteadyAllocatedBytesPerFrame);
    }

    /// <summary>What one byte array of <paramref name="length"/> takes on the heap (header, length, data, rounded to 8).</summary>
    private static long ArrayBytes(int length) => (3 * IntPtr.Size + length + 7) / 8 * 8;
}
