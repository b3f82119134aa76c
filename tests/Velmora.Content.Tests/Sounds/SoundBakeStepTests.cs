/*
 * Bakes all game sounds twice and checks the WAV files. TwoSoundBakes does the slow work once and
 * xUnit hands the same instance to each test, so the tests only read its folders. One test
 * compares the two bakes byte for byte, and the others decode the first bake through Samples to
 * check loudness, fade-out and music length.
 */
using Velmora.Content.Sounds;
using Velmora.Engine;

namespace Velmora.Content.Tests.Sounds;

/// <summary>Two bakes into temporary folders, shared by the tests.</summary>
public sealed class TwoSoundBakes : IDisposable
{
    public string First { get; } = Directory.CreateTempSubdirectory("velmora-sounds").FullName;
    public string Second { get; } = Directory.CreateTempSubdirectory("velmora-sounds").FullName;

    public TwoSoundBakes()
    {
        new SoundBakeStep().Bake(First, TextWriter.Null);
        new SoundBakeStep().Bake(Second, TextWriter.Null);
    }

    public void Dispose()
    {
        Directory.Delete(First, true);
        Directory.Delete(Second, true);
    }
}

public sealed class SoundBakeStepTests(TwoSoundBakes bakes) : IClassFixture<TwoSoundBakes>
{
    private readonly string _first = bakes.First;
    private readonly string _second = bakes.Second;

    /// <summary>
    /// Taken from GameSounds.All, so a newly added sound is tested without touching this class.
    /// </summary>
    public static TheoryData<string> Names => new(GameSounds.All.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_a_small_mono_wav_that_bakes_to_the_same_bytes(string name)
    {
        var path = Path.Combine(_first, SoundBakeStep.Folder, name + ".wav");
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_second, SoundBakeStep.Folder, name + ".wav")));

        var clip = AudioFileInfo.Read(path);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(Synth.SampleRate, clip.Frequency);
        Assert.InRange(clip.Length, 0.03f, 10f);
        Assert.True(bytes.Length < 400 * 1024);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_audible_without_clipping_and_ends_quietly(string name)
    {
        var samples = Samples(name);
        var peak = samples.Max(Math.Abs);
        // The upper bound leaves headroom below full scale at 1.0, and the lower one catches a
        // sound that came out silent or faint.
        Assert.InRange(peak, 0.5f, 0.81f);

        // The last 5 ms fade out: a loop wraps, and an effect stops, without a click.
        var tail = samples[^(Synth.SampleRate / 200)..];
        Assert.True(tail.Max(Math.Abs) < 0.05f, $"tail peak {tail.Max(Math.Abs)}");
    }

    [Theory]
    [InlineData(GameSounds.BattleTheme)]
    [InlineData(GameSounds.CalmTheme)]
    public void Music_tracks_are_eight_second_loops_that_keep_playing_throughout(string name)
    {
        var samples = Samples(name);
        // Exactly 8 seconds to the sample, since a single extra or missing sample would shift the
        // beat at each loop.
        Assert.Equal(8 * Synth.SampleRate, samples.Length);
        for (var second = 0; second < 8; second++)
        {
            // Each second is checked alone, because a peak over the whole track would hide a
            // silent gap.
            var window = samples.AsSpan(second * Synth.SampleRate, Synth.SampleRate).ToArray();
            Assert.True(window.Max(Math.Abs) > 0.1f, $"second {second} is nearly silent");
        }
    }

    private float[] Samples(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(_first, SoundBakeStep.Folder, name + ".wav"));
        // Skips the 44-byte header of a plain PCM WAV file; each 16-bit mono sample takes 2 bytes,
        // so 1044 bytes hold 500 samples.
        var samples = new float[(bytes.Length - 44) / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, 44 + i * 2) / 32767f;
        }

        return samples;
    }
}
