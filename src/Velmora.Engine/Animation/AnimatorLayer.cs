namespace Velmora.Engine;

/// <summary>
/// A layer of an animator: the bones it drives (its mask), its states with the one playing now, and
/// whether it runs an IK pass after posing its bones.
/// </summary>
public sealed class AnimatorLayer
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);

    public AnimatorLayer(string name, IReadOnlyList<HumanBodyBones> mask, bool ikPass)
    {
        Name = name;
        Mask = mask;
        IKPass = ikPass;
    }

    public string Name { get; }
    public IReadOnlyList<HumanBodyBones> Mask { get; }
    public bool IKPass { get; }
    public IEnumerable<AnimatorState> States => _states.Values;

    /// <summary>The state playing now; the first added until something else is played.</summary>
    public AnimatorState? CurrentState { get; internal set; }

    /// <summary>Cycles played in the current state, before the cycle offset.</summary>
    public float NormalizedTime { get; internal set; }

    internal bool Entered { get; set; }

    public AnimatorLayer AddState(AnimatorState state)
    {
        _states.Add(state.Name, state);
        CurrentState ??= state;
        return this;
    }

    public AnimatorState? FindState(string name) => _states.GetValueOrDefault(name);
}
