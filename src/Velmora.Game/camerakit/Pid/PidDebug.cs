namespace Tavrik;

/// <summary>Set <see cref="D"/> to 1 to trace every update of the attitude and orientation controllers.</summary>
public static class PidDebug
{
    public static int D;
}
