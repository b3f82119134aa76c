namespace Velmora.Engine;

/// <summary>Where audio sources send their sound: the window host's device, or nothing (headless).</summary>
public interface IAudioBackend
{
    IAudioVoice CreateVoice();
}

/// <summary>One playing slot of a backend, owned by one audio source.</summary>
public interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }
    bool IsPaused { get; }

    /// <summary>Seconds into the clip.</summary>
    float Time { get; set; }

    float Volume { get; set; }
    float Pitch { get; set; }
    bool Loop { get; set; }

    void Play(AudioClip clip);
    void Stop();
    void Pause();
    void Resume();
}
