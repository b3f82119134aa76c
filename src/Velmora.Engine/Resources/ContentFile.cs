using Microsoft.Win32.SafeHandles;

namespace Velmora.Engine;

/// <summary>Reads a data file, whole or in parts, with a size limit; every way of failing is a <see cref="ContentException"/>.</summary>
public static class ContentFile
{
    /// <summary>The bytes of <paramref name="path"/>, refused when it is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadBytes(string path, long maxBytes) =>
        Read(path, maxBytes, static (handle, length, _) =>
        {
            var bytes = new byte[length];
            if (ReadAt(handle, 0, bytes) < bytes.Length)
            {
                throw new EndOfStreamException();
            }

            return bytes;
        });

    /// <summary>
    /// What <paramref name="read"/> makes of <paramref name="path"/>, opened for reads at any offset (with its
    /// length), refused when it is larger than <paramref name="maxBytes"/>: for files of which only a few parts
    /// are needed.
    /// </summary>
    public static T Read<T>(string path, long maxBytes, Func<SafeFileHandle, long, string, T> read)
    {
        if (Directory.Exists(path))
        {
            throw new ContentException(path, "file", "is a folder, not a file");
        }

        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = RandomAccess.GetLength(handle);
            if (length > maxBytes)
            {
                throw new ContentException(path, "file", $"is {length} bytes, more than the {maxBytes} such a file can be");
            }

            return read(handle, length, path);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(path, "file", "is missing", exception);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "file", "cannot be read: " + exception.Message, exception);
        }
    }

    /// <summary>Fills <paramref name="into"/> from <paramref name="offset"/> on; the count read, short only at the end of the file.</summary>
    public static int ReadAt(SafeFileHandle handle, long offset, Span<byte> into)
    {
        var done = 0;
        while (done < into.Length)
        {
            var read = RandomAccess.Read(handle, into[done..], offset + done);
            if (read == 0)
            {
                break;
            }

            done += read;
        }

        return done;
    }
}
