namespace Velmora.Engine;

/// <summary>
/// Makes sound files under content/ loadable as resources: "Sounds/SwordHit" finds
/// content/Sounds/SwordHit.wav (or .ogg) and yields an <see cref="AudioClip"/>.
/// </summary>
public static class AudioClipFiles
{
    private static readonly string[] Extensions = [".wav", ".ogg"];
    private static int _installed;

    /// <summary>Adds the resource provider once per process; later calls do nothing.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0)
        {
            Resources.AddProvider(path => Find(ContentLocation.Root, path));
        }
    }

    /// <summary>The clip for <paramref name="resourcePath"/> under <paramref name="root"/>, or null when there is no such file.</summary>
    public static AudioClip? Find(string root, string resourcePath)
    {
        foreach (var extension in Extensions)
        {
            var file = Path.Combine(root, resourcePath + extension);
            if (!File.Exists(file) && !Directory.Exists(file))
            {
                continue;
            }

            // A sound is not worth stopping the game for: it plays silent (not found) with a warning.
            try
            {
                return AudioFileInfo.Read(file);
            }
            catch (ContentException exception)
            {
                Log.Warning("[AudioClipFiles] unreadable sound {0}; playing without it", exception.Message);
                return null;
            }
        }

        return null;
    }
}
