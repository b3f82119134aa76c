using System.Numerics;

namespace Velmora.Engine;

/// <summary>An axis the player or code turns: a value and an input that moves it each frame.</summary>
public sealed class InputAxis
{
    public float Value { get; set; }

    /// <summary>-1..1 (any value works): moves <see cref="Value"/> by InputValue × <see cref="Speed"/> per second.</summary>
    public float InputValue { get; set; }

    public float Speed { get; set; } = 90f;
}

/// <summary>
/// Puts its virtual camera at the follow target plus <see cref="FollowOffset"/>, turned about the
/// world up axis by <see cref="HorizontalAxis"/> degrees: the camera circles the target as the axis turns.
/// </summary>
public sealed class OrbitalFollow : Component
{
    public InputAxis HorizontalAxis { get; } = new();

    public Vector3 FollowOffset { get; set; } = new(0f, 3f, -10f);

    public Vector3 PositionAround(Vector3 target) =>
        target + Vector3.Transform(FollowOffset, MathX.AngleAxis(HorizontalAxis.Value, Vector3.UnitY));

    protected internal override void Update()
    {
        if (HorizontalAxis.InputValue != 0f)
        {
            HorizontalAxis.Value += HorizontalAxis.InputValue * HorizontalAxis.Speed * Time.DeltaTime;
        }
    }
}
