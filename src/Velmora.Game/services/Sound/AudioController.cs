/*
 * Fades a source out or restarts it at the volume read in Awake, keeping the fade's handle so that
 * Replay can cancel it.
 */
using Velmora.Engine;

namespace Utilities;

/// <summary>Fades out or replays one audio source, for button and animation bindings in a scene.</summary>
public sealed class AudioController : Component
{
    internal AudioSource? _audioSource;
    internal float _fadeOutDuration = 0.3f;
    internal Sequence? _audioRoutine;
    internal float _defaultVolume;

    public void FadeOut()
    {
        if (_audioSource is not null)
        {
            _audioRoutine = StartSequence(AudioUtilities.FadeOut(_audioSource, _fadeOutDuration, AudioUtilities.SmoothStep));
        }
    }

    public void Replay()
    {
        if (_audioSource is null)
        {
            return;
        }

        // A fade left running would go on lowering the volume restored below and finally pause the
        // replayed sound.
        if (_audioRoutine is { IsRunning: true })
        {
            StopSequence(_audioRoutine);
            _audioRoutine = null;
            _audioSource.Pause();
        }

        _audioSource.Time = 0f;
        _audioSource.Volume = _defaultVolume;
        _audioSource.Play();
    }

    /// <summary>
    /// Falls back to full volume when no source is assigned.
    /// </summary>
    protected override void Awake() => _defaultVolume = _audioSource?.Volume ?? 1f;
}
