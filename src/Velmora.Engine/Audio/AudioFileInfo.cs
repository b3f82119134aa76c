using System.Buffers.Binary;
using System.Text;

namespace Velmora.Engine;

/// <summary>Reads the format and length of a WAV (PCM) or OGG Vorbis file from its headers, without decoding it.</summary>
public static class AudioFileInfo
{
    /// <summary>The clip described by the file, named after it; throws <see cref="InvalidDataException"/> for other data.</summary>
    public static AudioClip Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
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
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = Ascii(bytes, offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(offset + 4));
            var body = offset + 8;
            if (id == "fmt " && body + 16 <= bytes.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + 12));
            }
            else if (id == "data")
            {
                dataBytes = Math.Min(size, bytes.Length - body);
            }

            if (size < 0)
            {
                break;
            }

            offset = body + size + (size & 1);
        }

        if (channels <= 0 || frequency <= 0 || blockAlign <= 0 || dataBytes < 0)
        {
            throw new InvalidDataException($"'{path}' has no usable fmt and data chunks.");
        }

        return new AudioClip(name, (float)(dataBytes / blockAlign) / frequency, frequency, channels, path);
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

        if (channels <= 0 || frequency <= 0 || lastGranule < 0)
        {
            throw new InvalidDataException($"'{path}' is not an OGG Vorbis stream.");
        }

        return new AudioClip(name, (float)lastGranule / frequency, frequency, channels, path);
    }

    private static string Ascii(byte[] bytes, int offset, int count) =>
        offset + count <= bytes.Length ? Encoding.ASCII.GetString(bytes, offset, count) : string.Empty;
}
