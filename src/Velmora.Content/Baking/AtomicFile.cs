namespace Velmora.Content.Baking;

/// <summary>
/// Writes a baked file so that a reader - or the next bake after a crash - sees the old file or the
/// new one, never half of one: the bytes go to a temporary file beside it, are flushed to the disk,
/// and the temporary file is renamed over the old (a rename within one folder is atomic).
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }
}
