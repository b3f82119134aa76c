namespace Velmora.Engine;

/// <summary>Reads a data file whole, with a size limit; every way of failing is a <see cref="ContentException"/>.</summary>
public static class ContentFile
{
    /// <summary>The bytes of <paramref name="path"/>, refused when it is larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        if (Directory.Exists(path))
        {
            throw new ContentException(path, "file", "is a folder, not a file");
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > maxBytes)
            {
                throw new ContentException(path, "file", $"is {stream.Length} bytes, more than the {maxBytes} such a file can be");
            }

            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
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
}
