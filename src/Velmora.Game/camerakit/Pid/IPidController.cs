/*
 * Exposes a controller's carried error for reading, restoring and clearing, and its gains for
 * replacement.
 */
namespace Tavrik;

public interface IPidController<T>
{
    PidState<T> State { get; }
    T ErrorSum { get; }
    T PrevError { get; }
    void Restore(PidState<T> state);
    void Reset();
    void SetSettings(PidSettings settings);
}
