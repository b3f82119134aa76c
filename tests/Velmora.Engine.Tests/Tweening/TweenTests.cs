/*
 * Runs tweens on a headless host whose frames last a fixed 0.1 seconds, so progress after a number
 * of frames can be worked out exactly. Each test builds a host and a component with one float,
 * starts a tween on that float, steps frames and compares the value, the tween's state or its
 * completion count. The tests also cover killing, waiting inside a sequence, unscaled time and the
 * loss of the target.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora.Engine.Tests.Tweening;

public class TweenTests
{
    private sealed class Holder : Component
    {
        public float Value;
    }

    /// <summary>
    /// The caller owns the host and must dispose it, which the tests do through "using var _ =
    /// host".
    /// </summary>
    private static (HeadlessHost Host, Holder Holder) Build()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        var holder = new GameObject("holder").AddComponent<Holder>();
        return (host, holder);
    }

    [Fact]
    public void Value_follows_the_ease_each_frame_and_completes_once_at_the_end_value()
    {
        var (host, holder) = Build();
        using var _ = host;
        var completions = 0;
        var tween = Tweens.To(() => holder.Value, v => holder.Value = v, 10f, 0.5f)
            .SetEase(Ease.OutCubic)
            .OnComplete(() => completions++);

        // Two frames are 0.2 of 0.5 seconds, so the ease is evaluated at 0.4.
        host.RunFrames(2);
        Assert.Equal(10f * Easing.Evaluate(Ease.OutCubic, 0.4f), holder.Value, 3);
        Assert.True(tween.IsActive);

        // These frames bring the total to 0.7 seconds, past the duration. The value must be
        // exactly 10, and the frames after the end must not complete the tween again.
        host.RunFrames(5);
        Assert.Equal(10f, holder.Value);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Default_ease_is_the_library_default()
    {
        var (host, holder) = Build();
        using var _ = host;
        var tween = Tweens.To(() => holder.Value, v => holder.Value = v, 1f, 1f);
        Assert.Equal(Tweens.DefaultEase, tween.Ease);
        // Five frames of 0.1 seconds are half of the one-second duration, hence the 0.5 below.
        host.RunFrames(5);
        Assert.Equal(Easing.Evaluate(Tweens.DefaultEase, 0.5f), holder.Value, 3);
    }

    /// <summary>
    /// A linear tween to 10 over one second stands at 3 after three frames. A plain kill leaves it
    /// there without a completion call; killing with completion sets 10 and calls back once.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_completes(bool complete, float expected, int expectedCompletions)
    {
        var (host, holder) = Build();
        using var _ = host;
        var completions = 0;
        var tween = Tweens.To(() => holder.Value, v => holder.Value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.RunFrames(3);

        tween.Kill(complete);
        // Ten more frames run past the original duration, so a tween still alive after the kill
        // would move the value or complete a second time.
        host.RunFrames(10);

        Assert.Equal(expected, holder.Value, 3);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Sequence_waits_for_completion_and_for_a_killed_tween()
    {
        var (host, holder) = Build();
        using var _ = host;
        var log = new List<string>();
        IEnumerator Routine()
        {
            var first = Tweens.To(() => holder.Value, v => holder.Value = v, 1f, 0.3f);
            yield return first.WaitForCompletion();
            log.Add($"first done at {Time.GameTime:0.0}");
            var second = Tweens.To(() => holder.Value, v => holder.Value = v, 0f, 5f);
            // The tween is killed before the wait begins, so the wait must notice that it is
            // already over.
            second.Kill();
            yield return second.WaitForCompletion();
            log.Add("second killed");
        }

        holder.StartSequence(Routine());
        // Six frames are 0.6 seconds: enough for the first tween's 0.3, but far short of the
        // second one's 5. The second log entry can appear only if the kill ends the wait.
        host.RunFrames(6);

        Assert.Equal(new[] { "first done at 0.3", "second killed" }, log);
    }

    [Fact]
    public void Unscaled_tween_ignores_the_time_scale()
    {
        var (host, holder) = Build();
        using var _ = host;
        var other = 0f;
        Time.TimeScale = 0f;
        Tweens.To(() => holder.Value, v => holder.Value = v, 1f, 0.5f).SetEase(Ease.Linear).SetUnscaled();
        Tweens.To(() => other, v => other = v, 1f, 0.5f).SetEase(Ease.Linear);

        host.RunFrames(3);

        // Three frames of 0.1 seconds over a duration of 0.5 give 0.6, while the scaled tween
        // receives no time and stays at 0.
        Assert.Equal(0.6f, holder.Value, 3);
        Assert.Equal(0f, other);
    }

    [Fact]
    public void Tween_dies_with_its_target()
    {
        var (host, holder) = Build();
        using var _ = host;
        var group = new GameObject("group").AddComponent<CanvasGroup>();
        var tween = group.Fade(0f, 1f);
        // One frame runs with the target alive, and another after it is destroyed gives the tween
        // its chance to notice and kill itself.
        host.RunFrame();
        GameObject.DestroyImmediate(group.GameObject);
        host.RunFrame();
        Assert.True(tween.IsKilled);
    }
}
