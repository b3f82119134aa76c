namespace Velmora.Engine;

/// <summary>
/// The surface of a collider: its friction coefficient (Coulomb: the largest sideways force is friction
/// times the pressing force), its bounciness (the share of the approach speed it leaves with, 0 to 1)
/// and how each combines with the other surface's. Contacts slower than 1 m/s do not bounce, so
/// resting bodies settle.
/// </summary>
public sealed record PhysicsMaterial
{
    /// <summary>Friction 0.6, no bounce, both averaged: what a collider without its own material has.</summary>
    public static PhysicsMaterial Default { get; } = new();

    private readonly float _friction = 0.6f;
    private readonly float _bounciness;

    public float Friction
    {
        get => _friction;
        init => _friction = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(Friction), value, "Friction is 0 or more.");
    }

    public float Bounciness
    {
        get => _bounciness;
        init => _bounciness = value is >= 0f and <= 1f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(Bounciness), value, "Bounciness is 0 to 1.");
    }

    public PhysicsMaterialCombine FrictionCombine { get; init; } = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine BounceCombine { get; init; } = PhysicsMaterialCombine.Average;

    /// <summary>The friction coefficient where <paramref name="a"/> touches <paramref name="b"/>.</summary>
    public static float CombinedFriction(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(a._friction, b._friction, Stronger(a.FrictionCombine, b.FrictionCombine));

    /// <summary>The bounciness where <paramref name="a"/> touches <paramref name="b"/>.</summary>
    public static float CombinedBounciness(PhysicsMaterial a, PhysicsMaterial b) =>
        Combine(a._bounciness, b._bounciness, Stronger(a.BounceCombine, b.BounceCombine));

    private static PhysicsMaterialCombine Stronger(PhysicsMaterialCombine a, PhysicsMaterialCombine b) => a > b ? a : b;

    private static float Combine(float a, float b, PhysicsMaterialCombine mode) => mode switch
    {
        PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
        PhysicsMaterialCombine.Multiply => a * b,
        PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
        _ => (a + b) * 0.5f,
    };
}
