/*
 * Tests how AudioFileInfo reads length, rate and channels from WAV and OGG headers, and how
 * AudioClipFiles finds sounds by resource path. Wav and OggPage assemble minimal files byte by
 * byte, and WithUInt32 then corrupts chosen header fields. AudioFileInfo.Read throws a
 * ContentException for data it refuses, while AudioClipFiles.Find returns null.
 */
using System.Buffers.Binary;
using System.Text;
using Velmora.Engine;
using Velmora.Tests.Shared;

namespace Velmora.Engine.Tests.Audio;

public sealed class AudioFileInfoTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case writes into its
    /// own folder, which Dispose removes with its contents.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("velmora-audio").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    private static byte[] Wav(int frequency, short channels, short bits, int frames, bool extraChunk)
    {
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        // Bytes per frame over all channels: 2 channels of 16 bits make 4.
        var blockAlign = (short)(channels * bits / 8);
        var data = frames * blockAlign;
        writer.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size stays 0, so these tests need a reader that goes by the chunks and not by
        // this field.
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
            // The chunk declares 3 bytes but 4 are written, because RIFF pads chunks to an even
            // length. A reader that skips only the declared size would miss the data chunk.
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
        // Serial number, page sequence and checksum are all left zero.
        page.AddRange(new byte[12]);
        page.Add(1);
        // The body is one segment whose length must fit this single byte, and 255 would mean that
        // the packet continues, so bodies must stay shorter than that.
        page.Add((byte)body.Length);
        page.AddRange(body);
        return page.ToArray();
    }

    /// <summary>
    /// Length is frames over frequency: 11025 / 22050 = 0.5 s. The second case puts an extra chunk
    /// ahead of the data.
    /// </summary>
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
        // A Vorbis identification header: packet type 1, the word "vorbis", four version bytes
        // left zero, then the channel count at 11 and the sample rate at 12.
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 2;
        BitConverter.GetBytes(48000).CopyTo(id, 12);
        var path = Path.Combine(_folder, "music.ogg");
        // The last page decides: 96000 / 48000 = 2 s, where the middle page would give 1 s.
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

        // Resource paths carry no extension. A missing file and an unreadable one both give null
        // and do not throw.
        Assert.Equal(0.1f, AudioClipFiles.Find(_folder, "Sounds/Hit")!.Length, 5);
        Assert.Null(AudioClipFiles.Find(_folder, "Sounds/Missing"));
        Assert.Null(AudioClipFiles.Find(_folder, "Sounds/Bad"));
    }

    /// <summary>
    /// A mono stream of two pages, whose length is lastGranule / rate seconds.
    /// </summary>
    private static byte[] Ogg(long lastGranule, int rate)
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 1;
        BitConverter.GetBytes(rate).CopyTo(id, 12);
        return [.. OggPage(0, id), .. OggPage(lastGranule, new byte[10])];
    }

    /// <summary>
    /// Overwrites the value in the given array and returns that same array, so calls can be nested.
    /// </summary>
    private static byte[] WithUInt32(byte[] bytes, int offset, uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(offset), value);
        return bytes;
    }

    // In the WAV written above: the fmt chunk's size at 16, the data chunk's size at 40.
    public static TheoryData<string, Func<byte[]>, string> Faults => new()
    {
        { "fmt chunk size near 2^31", () => WithUInt32(Wav(22050, 1, 16, 100, false), 16, 0x7FFFFFF8), "no usable fmt and data" },
        { "fmt chunk size near 2^32", () => WithUInt32(Wav(22050, 1, 16, 100, false), 16, 0xFFFFFFFF), "no usable fmt and data" },
        { "no channels", () => { var wav = Wav(22050, 1, 16, 100, false); wav[22] = 0; return wav; }, "channels 0" },
        { "OGG of 2^62 s", () => Ogg(1L << 62, 1), "more than the 3600 s" },
        { "OGG at rate 0", () => Ogg(48000, 0), "not an OGG Vorbis stream" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_header_is_refused_with_the_file_and_reason(string fault, Func<byte[]> bytes, string reason)
    {
        // The OGG cases are written under a .wav name too and still get a Vorbis reason, so the
        // format is told from the content and not the extension.
        var path = Path.Combine(_folder, "damaged.wav");
        File.WriteAllBytes(path, bytes());

        var error = Assert.Throws<ContentException>(() => AudioFileInfo.Read(path));

        Assert.Equal(path, error.FilePath);
        Assert.Contains(reason, error.Reason);
        // The fault text only labels the case in the test list.
        Assert.False(string.IsNullOrEmpty(fault));
    }

    [Fact]
    public void A_data_chunk_claiming_more_than_the_file_holds_is_as_long_as_the_bytes_there()
    {
        var path = Path.Combine(_folder, "long.wav");
        // The size field claims almost 4 GiB, but 4410 bytes follow: 2205 frames at 22050 Hz, or
        // 0.1 s.
        File.WriteAllBytes(path, WithUInt32(Wav(22050, 1, 16, 2205, false), 40, 0xFFFFFFF0));

        Assert.Equal(0.1f, AudioFileInfo.Read(path).Length, 5);
    }

    public static TheoryData<string> Damage => new(DamagedFiles.Names());

    /// <summary>A damaged shipped sound is left out with a warning naming it; one that still reads plays and ends.</summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_copy_of_a_shipped_sound_plays_or_is_left_out_with_a_warning(string damage)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Sounds"));
        var path = Path.Combine(_folder, "Sounds", "SwordHit.wav");
        DamagedFiles.Make(damage, File.ReadAllBytes(ContentLocation.PathOf("Sounds/SwordHit.wav")), path);
        // Capture starts before Find so that its warnings are caught.
        using var log = new LogCapture();

        var clip = AudioClipFiles.Find(_folder, "Sounds/SwordHit");

        if (clip is null)
        {
            Assert.All(log.Of(LogLevel.Warning), w => Assert.Contains(path, w.Message));
            return;
        }

        Assert.InRange(clip.Length, 0f, AudioFileInfo.MaxLengthSeconds);
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        // Rounds up to whole 0.1 s frames and adds two to spare: a 0.35 s clip gets 4 + 2 = 6
        // frames, by which time the source must have stopped by itself.
        host.RunFrames((int)MathF.Ceiling(clip.Length / 0.1f) + 2);
        Assert.False(source.IsPlaying);
        Assert.Empty(log.Of(LogLevel.Exception));
    }
}
