using System.Buffers.Binary;
using System.Text;

namespace Velmora.Engine;

/// <summary>Reads the format and length of a WAV (PCM) or OGG Vorbis file from its headers, without decoding it.</summary>
public static class AudioFileInfo
{
    private const int MaxChannels = 8;
    private const int MaxFrequency = 384000;

    /// <summary>Sounds are effects and music loops: a clip claiming more than this is damaged.</summary>
    public const float MaxLengthSeconds = 3600f;

    /// <summary>The largest sound file read (an hour of CD-quality WAV is ~635 MB; ours are small).</summary>
    public const long MaxFileBytes = 64 << 20;

    /// <summary>The clip described by the file, named after it.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable, too large, or not a sound we read.</exception>
    public static AudioClip Read(string path)
    {
        var bytes = ContentFile.ReadBytes(path, MaxFileBytes);
        try
        {
            return Read(bytes, path);
        }
        catch (InvalidDataException exception)
        {
            throw new ContentException(path, "header", exception.Message, exception);
        }
    }

    /// <summary>The clip described by <paramref name="bytes"/>, named after <paramref name="path"/>; throws <see cref="InvalidDataException"/> for other data.</summary>
    public static AudioClip Read(byte[] bytes, string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        if (bytes.Length >= 12 && Ascii(bytes, 0, 4) == "RIFF" && Ascii(bytes, 8, 4) == "WAVE")
        {
            return ReadWav(bytes, name, path);
        }

        if (bytes.Length >= 4 && Ascii(bytes, 0, 4) == "OggS")
        {
            return ReadOgg(bytes, name, path);
        }

        throw new InvalidDataException($"'{path}' is neither WAV nor OGG.");
    }

    private static AudioClip ReadWav(byte[] bytes, string name, string path)
    {
        int channels = 0, frequency = 0, blockAlign = 0;
        long dataBytes = -1;
        // Chunk sizes are unsigned 32-bit: sums of them are kept in 64 bits so a size near 2^32 cannot wrap.
        long offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var at = (int)offset;
            var id = Ascii(bytes, at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            var body = offset + 8;
            if (id == "fmt " && body + 16 <= bytes.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan((int)body + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan((int)body + 4));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan((int)body + 12));
            }
            else if (id == "data")
            {
                dataBytes = Math.Min(size, bytes.Length - body);
            }

            offset = body + size + (size & 1);
        }

        if (channels is <= 0 or > MaxChannels || frequency is <= 0 or > MaxFrequency || blockAlign <= 0 || dataBytes < 0)
        {
            throw new InvalidDataException($"'{path}' has no usable fmt and data chunks (channels {channels}, rate {frequency}, block {blockAlign}).");
        }

        return new AudioClip(name, CheckedLength((double)(dataBytes / blockAlign) / frequency, path), frequency, channels, path);
    }

    // The identification header (first packet) holds the rate; the last page's granule position is the sample count.
    private static AudioClip ReadOgg(byte[] bytes, string name, string path)
    {
        int channels = 0, frequency = 0;
        long lastGranule = -1;
        var offset = 0;
        var firstPage = true;
        while (offset + 27 <= bytes.Length && Ascii(bytes, offset, 4) == "OggS")
        {
            var granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(offset + 6));
            int segments = bytes[offset + 26];
            if (offset + 27 + segments > bytes.Length)
            {
                break;
            }

            var bodyLength = 0;
            for (var i = 0; i < segments; i++)
            {
                bodyLength += bytes[offset + 27 + i];
            }

            var body = offset + 27 + segments;
            if (firstPage && body + 16 <= bytes.Length && bytes[body] == 1 && Ascii(bytes, body + 1, 6) == "vorbis")
            {
                channels = bytes[body + 11];
                frequency = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 12));
            }

            if (granule >= 0)
            {
                lastGranule = granule;
            }

            firstPage = false;
            offset = body + bodyLength;
        }

        if (channels is <= 0 or > MaxChannels || frequency is <= 0 or > MaxFrequency || lastGranule < 0)
        {
            throw new InvalidDataException($"'{path}' is not an OGG Vorbis stream.");
        }

        return new AudioClip(name, CheckedLength((double)lastGranule / frequency, path), frequency, channels, path);
    }

    private static float CheckedLength(double seconds, string path) =>
        seconds <= MaxLengthSeconds
            ? (float)seconds
            : throw new InvalidDataException($"'{path}' claims {seconds:0.###} s, more than the {MaxLengthSeconds} s a clip can be.");

    private static string Ascii(byte[] bytes, int offset, int count) =>
        offset + count <= bytes.Length ? Encoding.ASCII.GetString(bytes, offset, count) : string.Empty;
}
