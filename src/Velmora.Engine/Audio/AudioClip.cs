namespace Velmora.Engine;

/// <summary>
/// A sound a source can play: its name, length and format, and the file it came from. A backend
/// keeps what it decoded in <see cref="NativeData"/>; <see cref="Unload"/> lets that go.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, int frequency = 22050, int channels = 1, string? filePath = null)
    {
        if (length < 0f || float.IsNaN(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip cannot be shorter than nothing.");
        }

        Name = name;
        Length = length;
        Frequency = frequency;
        Channels = channels;
        FilePath = filePath;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public int Frequency { get; }
    public int Channels { get; }

    /// <summary>The WAV or OGG file on disk, if the clip came from one.</summary>
    public string? FilePath { get; }

    /// <summary>The backend's decoded form (a loaded sound); null until a backend plays the clip.</summary>
    public IDisposable? NativeData { get; set; }

    /// <summary>Releases the backend's data; a later play loads it again.</summary>
    public void Unload()
    {
        NativeData?.Dispose();
        NativeData = null;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
