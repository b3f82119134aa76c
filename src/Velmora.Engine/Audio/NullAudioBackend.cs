namespace Velmora.Engine;

/// <summary>
/// No sound device: voices make no sound but keep their play position on the scene's real-time
/// clock, so sounds still start, end, loop and fade on schedule.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Func<double>? _now;

    /// <param name="now">Real seconds; the calling thread's scene clock when null.</param>
    public NullAudioBackend(Func<double>? now = null) => _now = now;

    public static NullAudioBackend Shared { get; } = new();

    public IAudioVoice CreateVoice() => new Voice(_now ?? SceneRealTime());

    private static Func<double> SceneRealTime()
    {
        var clock = Scene.Current.Clock;
        return () => clock.RealTime;
    }

    private sealed class Voice(Func<double> now) : IAudioVoice
    {
        private readonly PlaybackClock _clock = new(now);

        public bool IsPlaying => _clock.IsPlaying;
        public bool IsPaused => _clock.IsPaused;

        public float Time
        {
            get => _clock.Time;
            set => _clock.Time = value;
        }

        public float Volume { get; set; } = 1f;

        public float Pitch
        {
            get => _clock.Pitch;
            set => _clock.Pitch = value;
        }

        public bool Loop
        {
            get => _clock.Loop;
            set => _clock.Loop = value;
        }

        public void Play(AudioClip clip) => _clock.Start(clip.Length);

        public void Stop() => _clock.Stop();

        public void Pause() => _clock.Pause();

        public void Resume() => _clock.Resume();

        public void Dispose() => _clock.Stop();
    }
}
