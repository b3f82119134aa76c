using System.Collections.Concurrent;

namespace Velmora.Engine;

/// <summary>
/// Work handed back to the scene's thread from elsewhere (a finished file write): any thread may
/// <see cref="Post"/>, and the loop runs what was posted once per frame, before sequences resume.
/// A failing action is logged; it never stops the loop or the actions after it.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public bool IsEmpty => _pending.IsEmpty;

    public void Post(Action action) => _pending.Enqueue(action);

    /// <summary>Runs what was posted before this call; work posted meanwhile waits for the next frame.</summary>
    public void RunPending()
    {
        for (var count = _pending.Count; count > 0 && _pending.TryDequeue(out var action); count--)
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
