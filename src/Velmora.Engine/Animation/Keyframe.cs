namespace Velmora.Engine;

/// <summary>
/// One point of an <see cref="AnimationCurve"/>: a value at a time, with the slope arriving
/// (<see cref="InTangent"/>) and leaving (<see cref="OutTangent"/>). An infinite tangent holds the
/// value of the earlier key until the next one (a step).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
