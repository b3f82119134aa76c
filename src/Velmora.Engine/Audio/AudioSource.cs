namespace Velmora.Engine;

/// <summary>
/// Plays one clip at a time through the thread's audio backend: volume (linear 0..1), pitch, loop,
/// play, stop, pause, and the play position in seconds. Playback runs on real time, unaffected
/// by the game's time scale.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
            if (_voice is not null)
            {
                _voice.Volume = _volume;
            }
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice is not null)
            {
                _voice.Pitch = value;
            }
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null)
            {
                _voice.Loop = value;
            }
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Seconds into the clip; 0 when stopped.</summary>
    public float Time
    {
        get => _voice?.Time ?? 0f;
        set => Voice.Time = value;
    }

    private IAudioVoice Voice
    {
        get
        {
            if (_voice is null)
            {
                _voice = Audio.Backend.CreateVoice();
                _voice.Volume = _volume;
                _voice.Pitch = _pitch;
                _voice.Loop = _loop;
            }

            return _voice;
        }
    }

    /// <summary>Starts the clip from the beginning (also when paused or playing); without a clip nothing happens.</summary>
    public void Play()
    {
        if (Clip is not null)
        {
            Voice.Play(Clip);
        }
    }

    public void Stop() => _voice?.Stop();

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
