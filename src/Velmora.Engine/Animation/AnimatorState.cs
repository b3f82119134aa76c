namespace Velmora.Engine;

/// <summary>
/// One state of an animator layer: a clip, its play speed (optionally scaled by a float parameter),
/// a cycle offset read from a float parameter, and the behaviours told when the state is entered and left.
/// A state whose clip does not loop moves on to <see cref="NextState"/> when it ends.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, ProceduralClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    public ProceduralClip Clip { get; }
    public float Speed { get; init; } = 1f;

    /// <summary>Float parameter multiplying <see cref="Speed"/>; none plays at <see cref="Speed"/>.</summary>
    public string? SpeedParameter { get; init; }

    /// <summary>Float parameter added to the normalized time, so bodies sharing a clip move out of step.</summary>
    public string? CycleOffsetParameter { get; init; }

    /// <summary>Where a non-looping state goes when its clip has played once; none holds the last pose.</summary>
    public string? NextState { get; init; }

    public List<StateMachineBehaviour> Behaviours { get; } = new();
}
