namespace Velmora.Content.Sounds;

/// <summary>
/// A small additive synthesiser writing into a float buffer: tones with envelopes, pitch glides and
/// seeded noise. Everything is computed from the sample index, so a bake is byte for byte repeatable.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private uint _noiseState;

    public Synth(float seconds, uint seed = 1)
    {
        Buffer = new float[(int)Math.Round(seconds * SampleRate)];
        _noiseState = seed;
    }

    public float[] Buffer { get; }

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
    }

    public static double MidiToHz(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="length"/> seconds gliding from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>, with a linear attack and an exponential
    /// decay of <paramref name="decay"/> seconds (0: held), released over the last 20 ms.
    /// </summary>
    public void Tone(double start, double length, double fromHz, double toHz, float gain, Wave wave,
        double attack = 0.005, double decay = 0)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        const double release = 0.02;
        var phase = 0.0;
        for (var i = 0; i < count && first + i < Buffer.Length; i++)
        {
            var t = (double)i / SampleRate;
            var hz = fromHz + (toHz - fromHz) * (t / length);
            phase += hz / SampleRate;
            var envelope = Envelope(t, length, attack, decay, release);
            Buffer[first + i] += (float)(gain * envelope * Oscillator(wave, phase));
        }
    }

    /// <summary>Seeded white noise through a one-pole low-pass (cutoff 0..1 of the band; 1 passes all).</summary>
    public void Noise(double start, double length, float gain, double cutoff = 1.0, double attack = 0.001, double decay = 0,
        bool highPass = false)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var low = 0.0;
        for (var i = 0; i < count && first + i < Buffer.Length; i++)
        {
            var t = (double)i / SampleRate;
            var white = NextNoise();
            low += cutoff * (white - low);
            var sample = highPass ? white - low : low;
            Buffer[first + i] += (float)(gain * Envelope(t, length, attack, decay, 0.005) * sample);
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak = 0.8f)
    {
        var max = 0f;
        foreach (var sample in Buffer)
        {
            max = Math.Max(max, Math.Abs(sample));
        }

        if (max > 0f)
        {
            var scale = peak / max;
            for (var i = 0; i < Buffer.Length; i++)
            {
                Buffer[i] *= scale;
            }
        }

        return Buffer;
    }

    private static double Envelope(double t, double length, double attack, double decay, double release)
    {
        var level = attack > 0 && t < attack ? t / attack : 1.0;
        if (decay > 0)
        {
            level *= Math.Exp(-t / decay);
        }

        var untilEnd = length - t;
        if (untilEnd < release)
        {
            level *= Math.Max(0.0, untilEnd / release);
        }

        return level;
    }

    private static double Oscillator(Wave wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Wave.Square => p < 0.5 ? 0.6 : -0.6,
            Wave.Saw => 2 * p - 1,
            _ => 0,
        };
    }

    // xorshift32: the same seed gives the same noise on every machine.
    private double NextNoise()
    {
        var x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return x / (double)uint.MaxValue * 2 - 1;
    }
}
