using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// One periodic turn of one bone in a procedural clip: angle(t) = bias + amplitude · sin(2π(frequency·t + phase))
/// degrees about <see cref="Axis"/> in the bone's rest frame, with t the clip's normalized time.
/// </summary>
public sealed record BoneWave(HumanBodyBones Bone, Vector3 Axis, float BiasDegrees, float AmplitudeDegrees, float Phase = 0f, float Frequency = 1f)
{
    public float AngleAt(float normalizedTime) =>
        BiasDegrees + AmplitudeDegrees * MathF.Sin(2f * MathF.PI * (Frequency * normalizedTime + Phase));
}
