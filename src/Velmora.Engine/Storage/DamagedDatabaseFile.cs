using System.Globalization;

namespace Velmora.Engine;

/// <summary>Keeps a damaged database file beside its path, never deleted, so a fresh one can take its place.</summary>
internal static class DamagedDatabaseFile
{
    private static readonly string[] Sidecars = ["-journal", "-wal", "-shm"];

    /// <summary>Renames the file (and its sidecars) to "PATH.corrupt-STAMP" and returns that name.</summary>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        File.Move(path, target);
        // A journal left beside the old file must not be replayed into the fresh one.
        foreach (var suffix in Sidecars)
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        return target;
    }
}
