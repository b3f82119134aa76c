using System.Text;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Audio;

public sealed class AudioFileInfoTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-audio").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    private static byte[] Wav(int frequency, short channels, short bits, int frames, bool extraChunk)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        var blockAlign = (short)(channels * bits / 8);
        var data = frames * blockAlign;
        writer.Write(Encoding.ASCII.GetBytes("RIFF"));
        writer.Write(0);
        writer.Write(Encoding.ASCII.GetBytes("WAVE"));
        writer.Write(Encoding.ASCII.GetBytes("fmt "));
        writer.Write(16);
        writer.Write((short)1);
        writer.Write(channels);
        writer.Write(frequency);
        writer.Write(frequency * blockAlign);
        writer.Write(blockAlign);
        writer.Write(bits);
        if (extraChunk)
        {
            writer.Write(Encoding.ASCII.GetBytes("LIST"));
            writer.Write(3);
            writer.Write(new byte[4]);
        }

        writer.Write(Encoding.ASCII.GetBytes("data"));
        writer.Write(data);
        writer.Write(new byte[data]);
        return stream.ToArray();
    }

    private static byte[] OggPage(long granule, byte[] body)
    {
        var page = new List<byte>();
        page.AddRange(Encoding.ASCII.GetBytes("OggS"));
        page.Add(0);
        page.Add(0);
        page.AddRange(BitConverter.GetBytes(granule));
        page.AddRange(new byte[12]);
        page.Add(1);
        page.Add((byte)body.Length);
        page.AddRange(body);
        return page.ToArray();
    }

    [Theory]
    [InlineData(22050, 1, 16, 11025, false, 0.5f)]
    [InlineData(44100, 2, 16, 44100, true, 1f)]
    [InlineData(8000, 1, 8, 2000, false, 0.25f)]
    public void Wav_length_comes_from_the_data_chunk(int frequency, short channels, short bits, int frames, bool extraChunk, float length)
    {
        var path = Path.Combine(_folder, "tone.wav");
        File.WriteAllBytes(path, Wav(frequency, channels, bits, frames, extraChunk));

        var clip = AudioFileInfo.Read(path);

        Assert.Equal("tone", clip.Name);
        Assert.Equal(length, clip.Length, 5);
        Assert.Equal(frequency, clip.Frequency);
        Assert.Equal(channels, clip.Channels);
    }

    [Fact]
    public void Ogg_length_is_the_last_granule_over_the_rate()
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 2;
        BitConverter.GetBytes(48000).CopyTo(id, 12);
        var path = Path.Combine(_folder, "music.ogg");
        File.WriteAllBytes(path, [.. OggPage(0, id), .. OggPage(48000, new byte[10]), .. OggPage(96000, new byte[10])]);

        var clip = AudioFileInfo.Read(path);

        Assert.Equal(2f, clip.Length, 5);
        Assert.Equal(2, clip.Channels);
    }

    [Fact]
    public void Resource_paths_find_sound_files_and_reject_other_data()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Sounds"));
        File.WriteAllBytes(Path.Combine(_folder, "Sounds", "Hit.wav"), Wav(22050, 1, 16, 2205, false));
        File.WriteAllText(Path.Combine(_folder, "Sounds", "Bad.wav"), "not a sound");

        Assert.Equal(0.1f, AudioClipFiles.Find(_folder, "Sounds/Hit")!.Length, 5);
        Assert.Null(AudioClipFiles.Find(_folder, "Sounds/Missing"));
        Assert.Null(AudioClipFiles.Find(_folder, "Sounds/Bad"));
    }
}
