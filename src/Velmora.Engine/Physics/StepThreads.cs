using StepPool = Jitter2.Parallelization.ThreadPool;

namespace Velmora.Engine;

/// <summary>
/// The size of the library's shared worker pool, which every multithreaded step in the process uses.
/// Left to itself the library starts nine workers in ten processors, and they spin between steps: a
/// level's step is no faster past a few of them (the deterministic solver orders its work), while the
/// spinning takes processors from the rest of the frame, from the drawing and from other processes.
/// </summary>
internal static class StepThreads
{
    /// <summary>Threads that work on a step, the stepping thread included.</summary>
    public const int Limit = 4;

    /// <summary>The pool's size on this machine: the limit, or fewer where the library suggests fewer.</summary>
    public static int Count => Math.Min(Limit, StepPool.ThreadCountSuggestion);

    /// <summary>Threads the pool has now; 0 before the first world.</summary>
    public static int PoolThreads => StepPool.InstanceInitialized ? StepPool.Instance.ThreadCount : 0;

    private static readonly Lock Gate = new();
    private static volatile bool _sized;

    /// <summary>
    /// Sizes the pool once, before the process's first world exists. Resizing waits for the old workers
    /// to stop, and any world's step (single-threaded ones too) pauses the pool: a resize while another
    /// world stepped on another thread could wait for ever on workers paused again.
    /// </summary>
    public static void Ensure()
    {
        if (_sized)
        {
            return;
        }

        lock (Gate)
        {
            if (!_sized)
            {
                if (StepPool.Instance.ThreadCount != Count)
                {
                    StepPool.Instance.ChangeThreadCount(Count);
                }

                _sized = true;
            }
        }
    }
}
