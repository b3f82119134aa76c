namespace Velmora.Engine;

/// <summary>
/// An animation clip written as data: a set of bone waves over one cycle of <see cref="Length"/> seconds.
/// Clips are shared and immutable; sampling turns bones away from their rest rotation.
/// </summary>
public sealed class ProceduralClip
{
    public ProceduralClip(string name, float length, bool loop, IReadOnlyList<BoneWave> waves)
    {
        if (length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip needs a positive length.");
        }

        Name = name;
        Length = length;
        Loop = loop;
        Waves = waves;
    }

    public string Name { get; }

    /// <summary>Seconds per cycle at play speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }
    public IReadOnlyList<BoneWave> Waves { get; }

    /// <summary>Multiplies each waved bone's offset (indexed by bone) by its turn at <paramref name="normalizedTime"/>.</summary>
    public void Sample(float normalizedTime, Span<System.Numerics.Quaternion> offsets)
    {
        var t = Loop ? normalizedTime - MathF.Floor(normalizedTime) : MathX.Clamp01(normalizedTime);
        var waves = Waves;
        for (var i = 0; i < waves.Count; i++)
        {
            var wave = waves[i];
            ref var offset = ref offsets[(int)wave.Bone];
            offset *= MathX.AngleAxis(wave.AngleAt(t), wave.Axis);
        }
    }
}
