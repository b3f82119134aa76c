/*
 * Renders each entry of GameSounds.All to samples, encodes them as a WAV file in memory and writes
 * that under the content root, one sound at a time.
 */
using Velmora.Content.Baking;

namespace Velmora.Content.Sounds;

/// <summary>Synthesises the game's sounds into small mono WAV files under Sounds/.</summary>
public sealed class SoundBakeStep : IBakeStep
{
    public const string Folder = "Sounds";

    public string Name => "sounds";

    public void Bake(string contentRoot, TextWriter progress)
    {
        var folder = Path.Combine(contentRoot, Folder);
        Directory.CreateDirectory(folder);
        foreach (var (name, make) in GameSounds.All)
        {
            var samples = make();
            // The same Synth.SampleRate goes into the header and divides the reported length:
            // 11025 samples print as 0.50 s and 21 KiB, the size being rounded down.
            var bytes = WavWriter.Encode(samples, Synth.SampleRate);
            AtomicFile.WriteAllBytes(Path.Combine(folder, name + ".wav"), bytes);
            progress.WriteLine($"[sounds] {name}.wav {samples.Length / (double)Synth.SampleRate:0.00} s, {bytes.Length / 1024} KiB");
        }
    }
}
