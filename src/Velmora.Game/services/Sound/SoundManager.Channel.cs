using Velmora.Engine;

namespace Tavrik;

public sealed partial class SoundManager
{
    /// <summary>
    /// One audio source the manager plays through: idle, requested (waiting for its delay or clip),
    /// playing (fading in, steady, fading out), then idle again. Volumes are decibels.
    /// </summary>
    public sealed class Channel
    {
        private const float DelayEpsilon = 1e-5f;

        internal readonly AudioSource source;
        internal bool playRequested;
        internal bool actuallyStarted;
        internal float delay;
        internal float fadeSpeed;
        internal float fadedVolume;
        internal bool paused;
        private readonly Func<DateTime> _now;

        internal Channel(AudioSource source, Func<DateTime> now)
        {
            this.source = source;
            _now = now;
        }

        public bool Playing { get; private set; }
        public Clip? Clip { get; private set; }
        public Exception? Exception { get; set; }
        public float BaseVolume { get; private set; }
        public float Volume { get; private set; }
        public DateTime EstimatedEndTime { get; private set; }

        public bool Busy => playRequested || Playing;
        public string? ClipName => Clip?.Name;
        public bool Looping => source.Loop;

        public void RequestPlay(Clip clip, float baseVolume, float volumeModifier, bool loop, float pitch, float delay,
            float fadeDuration, bool startWithPaused, float silenceDb, bool useNativeAudio)
        {
            if (clip.Exception is not null)
            {
                return;
            }

            StopImmediately();
            BaseVolume = baseVolume;
            Volume = baseVolume;
            source.Loop = loop;
            source.Pitch = pitch;
            Clip = clip;
            clip.Refer();
            playRequested = true;

            if (fadeDuration == 0f)
            {
                fadeSpeed = 0f;
                fadedVolume = baseVolume;
            }
            else
            {
                fadeSpeed = (baseVolume - silenceDb) / fadeDuration;
                fadedVolume = silenceDb;
            }

            source.Volume = FromDecibel(fadedVolume + volumeModifier);
            this.delay = delay;
            paused = startWithPaused;
            ManualUpdate(0f, volumeModifier, silenceDb);
            EstimatedEndTime = loop ? DateTime.MaxValue : _now().AddSeconds(clip.Length);
        }

        public void ManualUpdate(float deltaTime, float volumeModifier, float silenceDb)
        {
            if (paused)
            {
                return;
            }

            if (playRequested && !StartWhenDue(deltaTime))
            {
                return;
            }

            if (!Playing)
            {
                return;
            }

            if (fadeSpeed != 0f && Fade(deltaTime, silenceDb))
            {
                return;
            }

            if (source.IsPlaying)
            {
                var volume = fadedVolume + volumeModifier;
                if (volume != Volume)
                {
                    Volume = volume;
                    source.Volume = FromDecibel(volume);
                }

                if (!actuallyStarted && source.Time != 0f)
                {
                    actuallyStarted = true;
                }
            }
            else if (actuallyStarted || _now() >= EstimatedEndTime)
            {
                // Ended by itself. A sound shorter than a frame ends before its position was ever seen
                // moving: its estimated end stops it instead of leaving the channel busy for good.
                StopImmediately();
            }
        }

        /// <summary>Fades out over <paramref name="fadeDuration"/>; 0 silences and stops at the next step.</summary>
        public void Stop(float fadeDuration, float silenceDb)
        {
            if (paused)
            {
                // A queued track makes no sound and a frozen channel would never finish its fade.
                StopImmediately();
                return;
            }

            // Always downwards: a request quieter than the silence level (possible with a loud master) stops at once.
            var span = BaseVolume - silenceDb;
            fadeSpeed = span > 0f && fadeDuration > 0f ? -span / fadeDuration : float.NegativeInfinity;
        }

        public void StopImmediately()
        {
            source.Stop();
            Clip?.Release();
            Clip = null;
            playRequested = false;
            actuallyStarted = false;
            Playing = false;
        }

        internal void SetPitch(float pitch) => source.Pitch = pitch;

        internal void SetFadedVolume(float volume) => fadedVolume = volume;

        internal void Dispose()
        {
            StopImmediately();
            GameObject.Destroy(source.GameObject);
        }

        /// <summary>False while still waiting (or when the clip failed and the channel went idle).</summary>
        private bool StartWhenDue(float deltaTime)
        {
            var before = delay;
            delay -= deltaTime;
            // The small margin keeps float drift of frame steps from costing a whole extra frame.
            if (before > DelayEpsilon || Clip!.Loading)
            {
                return false;
            }

            playRequested = false;
            if (Clip.AudioClip is null)
            {
                // Failed to load: go idle and let the clip go, so the cache can evict it.
                StopImmediately();
                return false;
            }

            source.Clip = Clip.AudioClip;
            source.Play();
            Playing = true;
            return true;
        }

        /// <summary>One fade step; true when a fade-out reached silence and stopped the channel.</summary>
        private bool Fade(float deltaTime, float silenceDb)
        {
            if (float.IsInfinity(fadeSpeed))
            {
                // A zero-length fade: jump to its end (an infinite speed times a zero step is no number).
                fadedVolume = fadeSpeed > 0f ? BaseVolume : silenceDb;
            }
            else
            {
                fadedVolume += fadeSpeed * deltaTime;
            }

            if (fadeSpeed > 0f)
            {
                // A fade-in ends at the requested volume, not at full scale.
                if (fadedVolume >= BaseVolume)
                {
                    fadedVolume = BaseVolume;
                    fadeSpeed = 0f;
                }

                fadedVolume = MathF.Max(fadedVolume, silenceDb);
                return false;
            }

            fadedVolume = Math.Clamp(fadedVolume, silenceDb, 0f);
            if (fadedVolume <= silenceDb)
            {
                StopImmediately();
                return true;
            }

            return false;
        }
    }
}
