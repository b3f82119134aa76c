using System.Collections;
using Velmora.Engine;

namespace Utilities;

/// <summary>Audio helpers for the game's own sources.</summary>
public static class AudioUtilities
{
    /// <summary>
    /// A routine fading <paramref name="audioSource"/> to silence over about <paramref name="duration"/>
    /// seconds, one step per frame, then pausing it. <paramref name="interpolate"/> takes (from, to, t)
    /// and must clamp t to 0..1.
    /// </summary>
    public static IEnumerator FadeOut(AudioSource audioSource, float duration, Func<float, float, float, float> interpolate)
    {
        var startVolume = audioSource.Volume;
        var step = Time.DeltaTime;

        // A frame without time (a paused game) would make the count infinite: fade in one frame instead.
        var frames = step > 0f ? (int)Math.Min(Math.Floor(duration / step), int.MaxValue - 1) : 0;
        for (var k = 1; k - 1 <= frames; k++)
        {
            audioSource.Volume = interpolate(startVolume, 0f, (float)k / frames);
            yield return null;
        }

        audioSource.Volume = 0f;
        audioSource.Pause();
    }

    /// <summary>Smooth step between <paramref name="from"/> and <paramref name="to"/>: weight 3t² − 2t³, t clamped to 0..1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(float.IsNaN(t) ? 1f : t, 0f, 1f);
        var weight = t * t * (3f - 2f * t);
        return from + (to - from) * weight;
    }
}
