using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Plays sources through the sound device. Each voice keeps its position on the real-time clock
/// like the null backend and mirrors it onto a raylib sound alias; raylib sounds do not loop, so
/// <see cref="Update"/> restarts looping voices once per frame.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Func<double> _now;
    private readonly List<Voice> _voices = new();
    private readonly List<AudioClip> _decoded = new();

    private RaylibAudioBackend(Func<double> now) => _now = now;

    /// <summary>Opens the sound device; null when there is none (the caller keeps the null backend).</summary>
    public static RaylibAudioBackend? TryOpen(Func<double> now)
    {
        InitAudioDevice();
        if (IsAudioDeviceReady())
        {
            return new RaylibAudioBackend(now);
        }

        return null;
    }

    public IAudioVoice CreateVoice()
    {
        var voice = new Voice(this);
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        foreach (var voice in _voices)
        {
            voice.Sync();
        }
    }

    public void Dispose()
    {
        foreach (var voice in _voices.ToArray())
        {
            voice.Dispose();
        }

        // Decoded sounds belong to this device: free them before it closes.
        foreach (var clip in _decoded)
        {
            clip.Unload();
        }

        _decoded.Clear();
        CloseAudioDevice();
    }

    /// <summary>A clip's decoded sound; its aliases go before it does (unloading it first would free their data).</summary>
    private sealed class LoadedSound(Sound sound) : IDisposable
    {
        private bool _disposed;

        public Sound Sound { get; } = sound;
        public List<Voice> Users { get; } = new();

        public void Dispose()
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            foreach (var user in Users.ToArray())
            {
                user.DropAlias();
            }

            UnloadSound(Sound);
        }
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly RaylibAudioBackend _backend;
        private readonly PlaybackClock _clock;
        private LoadedSound? _source;
        private Sound _alias;
        private bool _hasAlias;
        private float _volume = 1f;

        public Voice(RaylibAudioBackend backend)
        {
            _backend = backend;
            _clock = new PlaybackClock(backend._now);
        }

        public bool IsPlaying => _clock.IsPlaying;
        public bool IsPaused => _clock.IsPaused;

        // Raylib cannot seek a sound: a new position only moves the clock.
        public float Time
        {
            get => _clock.Time;
            set => _clock.Time = value;
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (_hasAlias)
                {
                    SetSoundVolume(_alias, value);
                }
            }
        }

        public float Pitch
        {
            get => _clock.Pitch;
            set
            {
                _clock.Pitch = value;
                if (_hasAlias)
                {
                    SetSoundPitch(_alias, _clock.Pitch);
                }
            }
        }

        public bool Loop
        {
            get => _clock.Loop;
            set => _clock.Loop = value;
        }

        public void Play(AudioClip clip)
        {
            _clock.Start(clip.Length);
            if (!Bind(clip))
            {
                return;
            }

            SetSoundVolume(_alias, _volume);
            SetSoundPitch(_alias, _clock.Pitch);
            PlaySound(_alias);
        }

        public void Stop()
        {
            _clock.Stop();
            if (_hasAlias)
            {
                StopSound(_alias);
            }
        }

        public void Pause()
        {
            _clock.Pause();
            if (_hasAlias)
            {
                PauseSound(_alias);
            }
        }

        public void Resume()
        {
            _clock.Resume();
            if (_hasAlias)
            {
                ResumeSound(_alias);
            }
        }

        /// <summary>Keeps the device in step with the clock: restarts a loop, silences an ended sound.</summary>
        public void Sync()
        {
            if (!_hasAlias)
            {
                return;
            }

            var soundPlaying = IsSoundPlaying(_alias);
            if (_clock.IsPlaying && _clock.Loop && !soundPlaying)
            {
                PlaySound(_alias);
            }
            else if (!_clock.IsPlaying && !_clock.IsPaused && soundPlaying)
            {
                StopSound(_alias);
            }
        }

        public void Dispose()
        {
            Stop();
            DropAlias();
            _backend._voices.Remove(this);
        }

        public void DropAlias()
        {
            if (_hasAlias)
            {
                StopSound(_alias);
                UnloadSoundAlias(_alias);
                _hasAlias = false;
            }

            _source?.Users.Remove(this);
            _source = null;
        }

        private bool Bind(AudioClip clip)
        {
            if (clip.NativeData is not LoadedSound loaded)
            {
                if (clip.FilePath is null)
                {
                    return false;
                }

                var sound = LoadSound(clip.FilePath);
                if (!IsSoundValid(sound))
                {
                    Log.Warning("[RaylibAudioBackend] cannot decode {0}", clip.FilePath);
                    return false;
                }

                loaded = new LoadedSound(sound);
                clip.NativeData = loaded;
                _backend._decoded.Add(clip);
            }

            if (_source == loaded && _hasAlias)
            {
                return true;
            }

            DropAlias();

            // An alias of an invalid sound crashes raylib: the base was checked when it loaded.
            _alias = LoadSoundAlias(loaded.Sound);
            _hasAlias = true;
            _source = loaded;
            loaded.Users.Add(this);
            return true;
        }
    }
}
