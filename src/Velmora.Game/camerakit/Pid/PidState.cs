namespace Tavrik;

/// <summary>What a PID controller carries between updates: the last error and the error's integral.</summary>
public struct PidState<T>
{
    public T prevE;
    public T eSum;

    public PidState(T prevE, T eSum)
    {
        this.prevE = prevE;
        this.eSum = eSum;
    }
}
