using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The scene's running camera shakes. Each impulse shakes along two random directions at its
/// frequency with an amplitude that falls to zero over its duration (quadratically, so it ends softly).
/// Shakes run on real time, so a slowed game still shakes at full speed.
/// </summary>
public sealed class CameraImpulseChannel
{
    private readonly List<Impulse> _impulses = new();

    public int ActiveCount => _impulses.Count;

    public void Add(double now, float amplitude, float duration, float frequency, Vector3 a, Vector3 b) =>
        _impulses.Add(new Impulse(now, amplitude, MathF.Max(duration, 1e-3f), frequency, a, b));

    /// <summary>The sum of the shakes at <paramref name="now"/>; finished ones are dropped.</summary>
    public Vector3 OffsetAt(double now)
    {
        var offset = Vector3.Zero;
        for (var i = _impulses.Count - 1; i >= 0; i--)
        {
            var impulse = _impulses[i];
            var t = (float)(now - impulse.Start);
            if (t >= impulse.Duration)
            {
                _impulses.RemoveAt(i);
                continue;
            }

            var fade = 1f - t / impulse.Duration;
            var phase = 2f * MathF.PI * impulse.Frequency * t;
            offset += (impulse.A * MathF.Sin(phase) + impulse.B * MathF.Sin(phase * 1.37f + 1f)) * (impulse.Amplitude * fade * fade);
        }

        return offset;
    }

    public static CameraImpulseChannel Of(Scene scene) => scene.Service<CameraImpulseChannel>();

    private readonly record struct Impulse(double Start, float Amplitude, float Duration, float Frequency, Vector3 A, Vector3 B);
}

/// <summary>Starts camera shakes: <see cref="GenerateImpulse()"/> on a hit.</summary>
public sealed class CameraImpulseSource : Component
{
    /// <summary>Largest offset of the shake in world units, at force 1.</summary>
    public float Amplitude { get; set; } = 0.25f;

    public float Duration { get; set; } = 0.4f;

    /// <summary>Shakes per second.</summary>
    public float Frequency { get; set; } = 18f;

    public void GenerateImpulse() => GenerateImpulse(1f);

    public void GenerateImpulse(float force)
    {
        var scene = GameObject.Scene;
        var random = scene.Random;
        CameraImpulseChannel.Of(scene).Add(scene.Clock.RealTime, Amplitude * force, Duration, Frequency, random.OnUnitSphere, random.OnUnitSphere);
    }
}
