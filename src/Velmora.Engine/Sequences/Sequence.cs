using System.Collections;

namespace Velmora.Engine;

/// <summary>
/// A routine that runs across frames, owned by a component. It yields null (one frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForRealSeconds"/>, another <see cref="Sequence"/>
/// (to its end), a nested routine, or an <see cref="IYieldInstruction"/>.
/// </summary>
public sealed class Sequence : IYieldInstruction
{
    // The running routine, and the ones it was nested in (made only when a routine nests another):
    // most sequences never nest, and a stack each was garbage at every start.
    private IEnumerator? _current;
    private Stack<IEnumerator>? _outer;
    private object? _waitingOn;
    private double _resumeAt;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _current = routine;
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    bool IYieldInstruction.KeepWaiting => IsRunning;

    public void Stop() => IsRunning = false;

    /// <summary>Advances the routine if its wait is over; false once it has ended.</summary>
    internal bool Resume(Clock clock)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (StillWaiting(clock))
        {
            return true;
        }

        _waitingOn = null;
        while (IsRunning && _current is { } routine)
        {
            bool moved;
            try
            {
                moved = routine.MoveNext();
            }
            catch (Exception exception) when (exception is not ContentException)
            {
                Log.Exception(exception);
                IsRunning = false;
                break;
            }

            if (!IsRunning)
            {
                break;
            }

            if (!moved)
            {
                _current = _outer is { Count: > 0 } outer ? outer.Pop() : null;
                continue;
            }

            var yielded = routine.Current;
            if (yielded is IEnumerator nested)
            {
                (_outer ??= new Stack<IEnumerator>()).Push(routine);
                _current = nested;
                continue;
            }

            // Every wait lasts at least until the next frame.
            Wait(yielded, clock);
            return true;
        }

        IsRunning = false;
        return false;
    }

    private void Wait(object? yielded, Clock clock)
    {
        _waitingOn = yielded;
        switch (yielded)
        {
            case WaitForSeconds wait:
                _resumeAt = clock.GameTime + wait.Seconds;
                break;
            case WaitForRealSeconds wait:
                _resumeAt = clock.RealTime + wait.Seconds;
                break;
        }
    }

    private bool StillWaiting(Clock clock) => _waitingOn switch
    {
        null => false,
        WaitForSeconds => clock.GameTime < _resumeAt - 1e-9,
        WaitForRealSeconds => clock.RealTime < _resumeAt - 1e-9,
        IYieldInstruction instruction => instruction.KeepWaiting,
        _ => false,
    };
}
