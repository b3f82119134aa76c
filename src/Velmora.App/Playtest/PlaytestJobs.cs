namespace Velmora.App.Playtest;

/// <summary>
/// Plays numbered runs on a few dedicated threads. A scene, its service registry and the log's
/// subscribers belong to the thread that opened them, so each run stays on one thread from start to
/// end. Results come back in run order, however the threads finished.
/// </summary>
public static class PlaytestJobs
{
    // Deep physics and scene trees recurse; a worker gets the stack a main thread would have.
    private const int StackBytes = 16 * 1024 * 1024;

    /// <param name="onDone">Called on the worker thread as each run ends, never twice at once.</param>
    public static IReadOnlyList<T> Run<T>(int runs, int jobs, Func<int, T> play, Action<int, T>? onDone = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(runs);
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        var results = new T[runs];
        var next = -1;
        var gate = new object();
        var failures = new List<Exception>();

        void Work()
        {
            while (true)
            {
                var index = Interlocked.Increment(ref next);
                if (index >= runs)
                {
                    return;
                }

                try
                {
                    results[index] = play(index);
                    lock (gate)
                    {
                        onDone?.Invoke(index, results[index]);
                    }
                }
                catch (Exception exception)
                {
                    lock (gate)
                    {
                        failures.Add(new InvalidOperationException($"run {index} failed: {exception.Message}", exception));
                    }

                    // The rest is not worth playing once a run has crashed.
                    Interlocked.Exchange(ref next, runs);
                    return;
                }
            }
        }

        var threads = Enumerable.Range(0, Math.Min(jobs, Math.Max(runs, 1)))
            .Select(i => new Thread(Work, StackBytes) { Name = $"playtest-{i}", IsBackground = true })
            .ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (failures.Count > 0)
        {
            throw new AggregateException(failures);
        }

        return results;
    }
}
