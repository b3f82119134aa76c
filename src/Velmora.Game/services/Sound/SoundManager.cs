/*
 * Plays named music and effects through channels created in Awake, and relies on repeated
 * ManualUpdate calls to finish loads, run delays and fades, and free ended channels. A play
 * request is checked for audibility, takes its clip from the cache and goes to a channel, which
 * holds the clip until it stops. Music alternates between two channels: ChangeBgm stops the
 * current one, starts the other and flips nextBgmChannelIndex. Before Awake and after Dispose
 * there are no channels and no cache, so requests do nothing.
 */
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// The kit's audio player: two music channels for cross-fades and queued tracks, a fixed pool of
/// effect channels that steals the one ending first, and a clip cache loading sounds by name from
/// <see cref="assetRootPath"/>. Volumes are decibels; time runs on the unscaled frame step.
/// </summary>
public sealed partial class SoundManager : Component
{
    /// <summary>The overlap that queues a track until the current one ends.</summary>
    public const float OverlapDurationUntilEnd = float.NegativeInfinity;

    /// <summary>What a play request returns when nothing plays.</summary>
    public const int NoChannel = -2147483647;

    /// <summary>
    /// Read once in Awake, like assetRootPath and clipCacheSize; later changes have no effect on
    /// the channels already made.
    /// </summary>
    public int seChannelCount = 4;
    /// <summary>
    /// Master, group and request volumes are added, and 0 leaves the level unchanged: master -6,
    /// effects -4 and a request of -2 play at -12 dB.
    /// </summary>
    public float masterVolume;
    public float bgmVolume;
    public float seVolume;
    public bool muted;
    public string? assetRootPath;
    /// <summary>
    /// The level at which fades begin or end, and at or below which a play request is refused.
    /// </summary>
    public float silenceDb = -80f;
    public int clipCacheSize = 32;
    public bool autoUpdate = true;

    internal Channel[] seChannels = [];
    internal Channel[] bgmChannels = [];
    /// <summary>
    /// The music channel the next track will take, 0 or 1. The other one, 1 minus this, belongs to
    /// the latest request and counts as current.
    /// </summary>
    internal int nextBgmChannelIndex;
    internal ClipManager? clipManager;
    /// <summary>
    /// True while the current music channel is paused, waiting for the other one to go idle.
    /// </summary>
    internal bool bgmReserved;

    /// <summary>
    /// Together with the real time below, the base for LocalNow, so a change of the system clock
    /// during play does not shift the estimated end times.
    /// </summary>
    private DateTime _localTimeAtStart;
    private double _realTimeAtStart;

    public bool Muted
    {
        get => muted;
        set => muted = value;
    }

    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = value;
    }

    public float SeVolume
    {
        get => seVolume;
        set => seVolume = value;
    }

    public float BgmVolume
    {
        get => bgmVolume;
        set => bgmVolume = value;
    }

    /// <summary>
    /// Either channel counts, so this stays true through a fade-out; it is false while a track
    /// still waits for its delay or clip.
    /// </summary>
    public bool BgmPlaying => bgmChannels.Any(static c => c.Playing);

    public bool BgmLooping => CurrentBgm is { Playing: true, Looping: true };

    public string? BgmName => CurrentBgm?.ClipName;

    public IReadOnlyList<Channel> SeChannels => seChannels;

    public IReadOnlyList<Channel> BgmChannels => bgmChannels;

    public ClipManager? Clips => clipManager;

    /// <summary>
    /// The length check covers the time before Awake and after Dispose, when the array is empty.
    /// </summary>
    private Channel? CurrentBgm => bgmChannels.Length == 2 ? bgmChannels[1 - nextBgmChannelIndex] : null;

    /// <summary>20 log10(value), or the lowest float for silence.</summary>
    public static float ToDecibel(float value) => value > 0f ? 20f * MathF.Log10(value) : -3.4028235e38f;

    /// <summary>
    /// Turns decibels into a linear factor: 0 gives 1, -20 gives 0.1 and -80 gives 0.0001.
    /// </summary>
    public static float FromDecibel(float decibel) => MathF.Pow(10f, decibel / 20f);

    public bool IsClipLoading(string name) => clipManager?.IsLoading(name) ?? false;

    public bool IsAnyClipLoading(IEnumerable<string> names) => names.Any(IsClipLoading);

    // ---- music ------------------------------------------------------------------------------

    public void PlayBgm(string name, float volume = 0f, bool loop = true, float fadeOutDuration = 0f,
        float fadeInDuration = 0f, float overlapDuration = 0f, bool ignoreSame = true)
    {
        // A request that would not be heard is dropped before it touches the channels, so the
        // current track plays on.
        if (Audible(bgmVolume, volume))
        {
            ChangeBgm(name, volume, loop, fadeOutDuration, fadeInDuration, overlapDuration, ignoreSame);
        }
    }

    /// <summary>Queues a track: it waits, paused, until the current one ends by itself.</summary>
    public void ReserveBgm(string name, float volume = 0f, bool loop = true, float fadeInDuration = 0f, bool ignoreSame = true) =>
        PlayBgm(name, volume, loop, 0f, fadeInDuration, OverlapDurationUntilEnd, ignoreSame);

    /// <summary>
    /// A null name makes ChangeBgm stop the current track without starting another.
    /// </summary>
    public void StopBgm(float fadeDuration = 0f) => ChangeBgm(null, 0f, false, fadeDuration, 0f, 0f, false);

    // ---- effects ----------------------------------------------------------------------------

    /// <summary>Plays an effect on a free channel, else on the one ending first; returns its index or <see cref="NoChannel"/>.</summary>
    public int PlaySe(string name, float volume = 0f, bool loop = false, bool stopSame = false, float pitch = 1f,
        float delay = 0f, bool useNativeAudio = false)
    {
        if (!Audible(seVolume, volume) || clipManager is null)
        {
            return NoChannel;
        }

        var candidate = -1;
        var earliest = -1;
        var earliestEnd = DateTime.MaxValue;
        // Looks for the first idle channel and, in case there is none, the busy one with the
        // earliest estimated end. Looping channels end at DateTime.MaxValue, which is never less
        // than earliestEnd, so they are not stolen; if all of them loop, the request is refused.
        for (var i = 0; i < seChannels.Length; i++)
        {
            var channel = seChannels[i];
            if (!channel.Busy)
            {
                if (candidate < 0)
                {
                    candidate = i;
                }

                continue;
            }

            // A busy channel with the same sound wins over an idle one found earlier, so the sound
            // restarts in place instead of doubling.
            if (stopSame && channel.ClipName == name)
            {
                channel.StopImmediately();
                candidate = i;
                break;
            }

            if (channel.EstimatedEndTime < earliestEnd)
            {
                earliest = i;
                earliestEnd = channel.EstimatedEndTime;
            }
        }

        var chosen = candidate >= 0 ? candidate : earliest;
        if (chosen < 0)
        {
            return NoChannel;
        }

        var clip = clipManager.Load(name, useNativeAudio);
        seChannels[chosen].RequestPlay(clip, volume, seVolume + masterVolume, loop, pitch, delay, 0f, false, silenceDb, useNativeAudio);
        // The index names the channel, not the sound: once the channel is reused, the same index
        // controls whatever plays there next.
        return chosen;
    }

    public void SetSePitch(int channelIndex, float pitch)
    {
        if (InRange(channelIndex))
        {
            seChannels[channelIndex].SetPitch(pitch);
        }
    }

    public void SetSeVolume(int channelIndex, float volume)
    {
        if (InRange(channelIndex))
        {
            // Sets the level before master and effect volumes are added. It is heard at the
            // channel's next update, and a running fade continues from it.
            seChannels[channelIndex].SetFadedVolume(volume);
        }
    }

    public void StopSe(int channelIndex, float fadeDuration = 0f)
    {
        // NoChannel is negative and fails this check, so the result of PlaySe can be passed in
        // untested.
        if (InRange(channelIndex))
        {
            seChannels[channelIndex].Stop(fadeDuration, silenceDb);
        }
    }

    public void StopSe(string name, float fadeDuration = 0f)
    {
        foreach (var channel in seChannels)
        {
            if (channel.ClipName == name)
            {
                channel.Stop(fadeDuration, silenceDb);
            }
        }
    }

    public void StopAllLoopSe()
    {
        foreach (var channel in seChannels)
        {
            // The loop flag outlives a stop, so idle channels can match too; they hold no clip, so
            // no reference is released twice.
            if (channel.Looping)
            {
                channel.StopImmediately();
            }
        }
    }

    public void StopAllSe()
    {
        foreach (var channel in seChannels)
        {
            channel.StopImmediately();
        }
    }

    public void StopAll(bool immediately = false)
    {
        // Music fades for half a second, or with immediately ends at the next channel update;
        // effects are cut during this call.
        ChangeBgm(null, 0f, false, immediately ? 0f : 0.5f, 0f, 0f, false);
        StopAllSe();
    }

    // ---- cache ------------------------------------------------------------------------------

    public void Preload(IEnumerable<string> names, bool useNativeAudio = false)
    {
        foreach (var name in names)
        {
            Preload(name, useNativeAudio);
        }
    }

    public void Preload(string name, bool useNativeAudio = false) => clipManager?.Load(name, useNativeAudio);

    public void UnloadUnused() => clipManager?.UnloadUnused();

    // ---- driving ----------------------------------------------------------------------------

    public void ManualUpdate(float deltaTime)
    {
        if (clipManager is null)
        {
            return;
        }

        // Clips go first, so a sound whose load has just finished can start in this same update.
        clipManager.ManualUpdate();
        foreach (var channel in seChannels)
        {
            channel.ManualUpdate(deltaTime, masterVolume + seVolume, silenceDb);
        }

        foreach (var channel in bgmChannels)
        {
            channel.ManualUpdate(deltaTime, masterVolume + bgmVolume, silenceDb);
        }

        // Checked after the channels have moved on, so the end of the old track is noticed at
        // once. The queued track is only unpaused here and starts with the next update.
        if (bgmReserved && !bgmChannels[nextBgmChannelIndex].Busy)
        {
            bgmChannels[1 - nextBgmChannelIndex].paused = false;
            bgmReserved = false;
        }
    }

    public void Dispose()
    {
        // Channels go before the cache, so they have stopped and released their clips when the
        // sounds are unloaded. The emptied arrays and null cache make a second call harmless.
        foreach (var channel in bgmChannels.Concat(seChannels))
        {
            channel.Dispose();
        }

        bgmChannels = [];
        seChannels = [];
        clipManager?.Dispose();
        clipManager = null;
    }

    /// <summary>Local time as the channels reckon it: the clock at creation moved on by the scene's real time.</summary>
    internal DateTime LocalNow => _localTimeAtStart.AddSeconds(GameObject.Scene.Clock.RealTime - _realTimeAtStart);

    protected override void Awake()
    {
        _localTimeAtStart = DateTime.Now;
        _realTimeAtStart = GameObject.Scene.Clock.RealTime;
        bgmChannels = [CreateChannel("BgmChannel0"), CreateChannel("BgmChannel1")];
        seChannels = new Channel[Math.Max(0, seChannelCount)];
        for (var i = 0; i < seChannels.Length; i++)
        {
            seChannels[i] = CreateChannel("SeChannel" + i);
        }

        clipManager = new ClipManager(assetRootPath, clipCacheSize);
    }

    protected override void Update()
    {
        // With autoUpdate off, other code must call ManualUpdate, or loads never complete and
        // delays never run down.
        if (autoUpdate)
        {
            ManualUpdate(Time.UnscaledDeltaTime);
        }
    }

    protected override void OnDestroy() => Dispose();

    private Channel CreateChannel(string name)
    {
        // Each source gets its own child object because a channel destroys its source's whole
        // object when disposed.
        var source = new GameObject(name, Transform).AddComponent<AudioSource>();
        return new Channel(source, () => LocalNow);
    }

    /// <summary>
    /// The comparison is strict: with silence at -80, a sum of exactly -80 is refused.
    /// </summary>
    private bool Audible(float groupVolume, float volume) => !muted && silenceDb < masterVolume + groupVolume + volume;

    private bool InRange(int channelIndex) => channelIndex >= 0 && channelIndex < seChannels.Length;

    private void ChangeBgm(string? name, float volume, bool loop, float fadeOutDuration, float fadeInDuration,
        float overlapDuration, bool ignoreSame)
    {
        // Asking for the current track again lets it continue. A queued or loading track counts as
        // well, since its channel holds the clip from the request on.
        if (clipManager is null || (ignoreSame && name == BgmName))
        {
            return;
        }

        var current = bgmChannels[1 - nextBgmChannelIndex];
        var queued = float.IsNegativeInfinity(overlapDuration);
        // The current track is left to end by itself, and the paused flag does the waiting. The
        // infinite overlap must become 0, or the delay computed below would be infinite and the
        // track would never start.
        if (queued)
        {
            bgmReserved = true;
            overlapDuration = 0f;
            fadeOutDuration = 0f;
        }
        else
        {
            bgmReserved = false;
            if (current.Busy)
            {
                current.Stop(fadeOutDuration, silenceDb);
            }
            else
            {
                // With nothing to fade out, a positive overlap is meaningless and becomes 0, while
                // a negative one stays as a gap: -1 delays the start by one second.
                overlapDuration = MathF.Min(overlapDuration, 0f);
                fadeOutDuration = 0f;
            }
        }

        if (name is not null)
        {
            var clip = clipManager.Load(name, false);
            // A fade-out of 2 seconds with an overlap of 0.5 gives a delay of 1.5, so the new
            // track starts half a second before the old one is silent. RequestPlay first cuts
            // whatever this channel still plays, such as the oldest track when a third is
            // requested during a cross-fade.
            bgmChannels[nextBgmChannelIndex].RequestPlay(clip, volume, bgmVolume + masterVolume, loop, 1f,
                fadeOutDuration - overlapDuration, fadeInDuration, queued, silenceDb, false);
        }

        // Makes the channel just requested the current one. A stop flips it too, so BgmName no
        // longer reads the channel that is fading out.
        nextBgmChannelIndex = 1 - nextBgmChannelIndex;
    }
}
