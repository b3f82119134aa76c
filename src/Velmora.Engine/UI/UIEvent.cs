namespace Velmora.Engine;

/// <summary>A notification an element raises (a click, a finished fade), with handlers added from code or a scene.</summary>
public class UIEvent
{
    private Action? _handlers;

    public void AddListener(Action handler) => _handlers += handler;

    public void RemoveListener(Action handler) => _handlers -= handler;

    public void RemoveAllListeners() => _handlers = null;

    /// <summary>Runs every handler in the order of addition; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_handlers is null)
        {
            return;
        }

        foreach (var handler in _handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception exception) when (exception is not ContentException)
            {
                Log.Exception(exception);
            }
        }
    }
}

/// <summary>A notification that carries a value (a slider's value, a toggle's state).</summary>
public sealed class UIEvent<T>
{
    private Action<T>? _handlers;

    public void AddListener(Action<T> handler) => _handlers += handler;

    public void RemoveListener(Action<T> handler) => _handlers -= handler;

    public void RemoveAllListeners() => _handlers = null;

    public void Invoke(T value)
    {
        if (_handlers is null)
        {
            return;
        }

        foreach (var handler in _handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(value);
            }
            catch (Exception exception) when (exception is not ContentException)
            {
                Log.Exception(exception);
            }
        }
    }
}
