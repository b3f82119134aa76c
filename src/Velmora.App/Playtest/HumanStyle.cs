namespace Velmora.App.Playtest;

/// <summary>How the scripted player plays: times in seconds of real time, lengths as shares of the screen height.</summary>
public sealed record HumanStyle
{
    public float ReactionMin { get; init; } = 0.2f;
    public float ReactionMax { get; init; } = 0.4f;

    /// <summary>How far from its fighter's screen point the finger comes down.</summary>
    public float PressScatter { get; init; } = 0.04f;

    /// <summary>Spread (one standard deviation) of the drag's direction, degrees; never beyond three of them.</summary>
    public float AngleErrorDegrees { get; init; } = 12f;

    public float DragLength { get; init; } = 0.2f;

    /// <summary>The drag's length varies by this share either way.</summary>
    public float LengthError { get; init; } = 0.3f;

    public float DragOutMin { get; init; } = 0.08f;
    public float DragOutMax { get; init; } = 0.2f;
    public float HoldMin { get; init; } = 0.5f;
    public float HoldMax { get; init; } = 1.4f;
    public float RestMin { get; init; } = 0.1f;
    public float RestMax { get; init; } = 0.4f;

    /// <summary>Chance, after a drag, of a longer pause.</summary>
    public float PauseChance { get; init; } = 0.15f;

    public float PauseMin { get; init; } = 1f;
    public float PauseMax { get; init; } = 2.5f;

    /// <summary>Chance of going for another enemy than the nearest one.</summary>
    public float OtherTargetChance { get; init; } = 0.2f;
}
