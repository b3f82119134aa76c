using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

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

    /// <summary>The clip described by the file, named after it. Only the headers are read, not the sound.</summary>
    /// <exception cref="ContentException">The file is missing, unreadable, too large, or not a sound we read.</exception>
    public static AudioClip Read(string path) =>
        ContentFile.Read(path, MaxFileBytes, static (handle, length, path) =>
        {
            try
            {
                return Read(new FileParts(handle, length), path);
            }
            catch (InvalidDataException exception)
            {
                throw new ContentException(path, "header", exception.Message, exception);
            }
        });

    private static AudioClip Read(FileParts source, string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        Span<byte> magic = stackalloc byte[12];
        var known = source.Read(0, magic);
        if (known >= 12 && magic[..4].SequenceEqual("RIFF"u8) && magic[8..12].SequenceEqual("WAVE"u8))
        {
            return ReadWav(source, name, path);
        }

        if (known >= 4 && magic[..4].SequenceEqual("OggS"u8))
        {
            return ReadOgg(source, name, path);
        }

        throw new InvalidDataException($"'{path}' is neither WAV nor OGG.");
    }

    private static AudioClip ReadWav(FileParts source, string name, string path)
    {
        int channels = 0, frequency = 0, blockAlign = 0;
        long dataBytes = -1;
        var length = source.Length;
        Span<byte> header = stackalloc byte[16];
        // Chunk sizes are unsigned 32-bit: sums of them are kept in 64 bits so a size near 2^32 cannot wrap.
        long offset = 12;
        while (offset + 8 <= length)
        {
            source.Read(offset, header[..8]);
            var isFormat = header[..4].SequenceEqual("fmt "u8);
            var isData = header[..4].SequenceEqual("data"u8);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(header[4..]);
            var body = offset + 8;
            if (isFormat && body + 16 <= length)
            {
                source.Read(body, header);
                channels = BinaryPrimitives.ReadInt16LittleEndian(header[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(header[12..]);
            }
            else if (isData)
            {
                dataBytes = Math.Min(size, length - body);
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
    private static AudioClip ReadOgg(FileParts source, string name, string path)
    {
        int channels = 0, frequency = 0;
        long lastGranule = -1;
        var length = source.Length;
        Span<byte> page = stackalloc byte[27 + 255];
        Span<byte> identification = stackalloc byte[16];
        long offset = 0;
        var firstPage = true;
        while (offset + 27 <= length)
        {
            source.Read(offset, page[..27]);
            if (!page[..4].SequenceEqual("OggS"u8))
            {
                break;
            }

            var granule = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            int segments = page[26];
            if (offset + 27 + segments > length)
            {
                break;
            }

            var table = page.Slice(27, segments);
            source.Read(offset + 27, table);
            var bodyLength = 0;
            foreach (var segment in table)
            {
                bodyLength += segment;
            }

            var body = offset + 27 + segments;
            if (firstPage && body + 16 <= length)
            {
                source.Read(body, identification);
                if (identification[0] == 1 && identification[1..7].SequenceEqual("vorbis"u8))
                {
                    channels = identification[11];
                    frequency = BinaryPrimitives.ReadInt32LittleEndian(identification[12..]);
                }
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

    /// <summary>The sound file, read a header at a time: a clip needs only its format and length.</summary>
    private readonly struct FileParts(SafeFileHandle handle, long length)
    {
        public long Length => length;

        /// <summary>Fills <paramref name="into"/> from <paramref name="offset"/>; the count read, short only at the end.</summary>
        public int Read(long offset, Span<byte> into) => ContentFile.ReadAt(handle, offset, into);
    }
}
