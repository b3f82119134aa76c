/*
 * Drives UIManager in a headless host, frame by frame, and checks its retry flag, its completed
 * and failed result sequences, the player marker and the drag text. Each test builds its own
 * ResultUIFixture, which supplies the host, the pointer and the wired UI parts, and disposes it at
 * the end. Nothing moves between frames: a test sets up input or starts a sequence, runs frames
 * through the host, and only then reads the manager or the result images. The sequence tests use
 * frames of 0.01 s and measure against Time.GameTime.
 */
using System.Numerics;
using Game;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.GameFlow.ResultUI;

public class UIManagerTests
{
    /// <summary>
    /// The extra microsecond keeps rounding in the summed frame times from failing an upper bound
    /// that is met exactly.
    /// </summary>
    private const double Frame = 0.01 + 1e-6;

    /// <summary>
    /// Picks the sample nearest to t, since frames seldom land exactly on the asked time. The list
    /// must not be empty, or MinBy throws.
    /// </summary>
    private static float ScaleAt(List<(double T, float Scale)> scales, double t) =>
        scales.MinBy(s => Math.Abs(s.T - t)).Scale;

    /// <summary>
    /// Each entry is the number of clicks made before one step. In 5, 0, 3, 3 the first burst is
    /// reported once, the second is reported after an idle step, and the third is dropped because
    /// it directly follows a reported step. In 1, 1, 0 the dropped click is not carried over to the
    /// third step either.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 0, 0 }, new[] { true, false, false })]
    [InlineData(new[] { 1, 1, 0 }, new[] { true, false, false })]
    [InlineData(new[] { 1, 0, 1 }, new[] { true, false, true })]
    [InlineData(new[] { 5, 0, 3, 3 }, new[] { true, false, true, false })]
    [InlineData(new[] { 0, 0 }, new[] { false, false })]
    public void Retry_is_reported_for_one_physics_step_however_many_clicks(int[] clicksBeforeStep, bool[] reported)
    {
        using var f = new ResultUIFixture();
        var seen = new List<bool>();
        foreach (var clicks in clicksBeforeStep)
        {
            for (var i = 0; i < clicks; i++)
            {
                f.RetryButton.OnClick.Invoke();
            }

            f.Host.RunFrame();
            // The flag lasts for one physics step, so the expected array only lines up if each
            // frame runs exactly one.
            Assert.Equal(1, f.Host.Loop.StepsLastFrame);
            seen.Add(f.Manager.IsClickedRetryButton);
        }

        Assert.Equal(reported, seen.ToArray());
    }

    [Fact]
    public void A_pointer_click_on_the_retry_button_is_reported_once()
    {
        using var f = new ResultUIFixture();
        f.Pointer.Click(new Vector2(640f, 100f));
        var reports = 0;
        // Counting over ten frames leaves open which frame reports the click, yet still catches a
        // report that is missing or repeated.
        for (var i = 0; i < 10; i++)
        {
            f.Host.RunFrame();
            reports += f.Manager.IsClickedRetryButton ? 1 : 0;
        }

        Assert.Equal(1, reports);
    }

    [Fact]
    public void Without_a_retry_button_nothing_is_ever_reported()
    {
        using var f = new ResultUIFixture();
        using (f.Host.Scene.BeginConstruction())
        {
            // No button is assigned to this manager, so its frames must also run through without
            // one.
            var bare = new GameObject("bare").AddComponent<UIManager>();
            f.Host.RunFrames(3);
            Assert.False(bare.IsClickedRetryButton);
        }
    }

    [Fact]
    public void Cleared_result_pops_after_half_a_second_and_the_sequence_ends_at_three()
    {
        using var f = new ResultUIFixture(frameTime: 0.01f);
        var image = f.Completed.levelCompleteImg!;
        Assert.False(image.GameObject.ActiveSelf);
        var start = Time.GameTime;
        var sequence = f.Manager.StartSequence(f.Manager.CompletedLevel());

        double? shownAt = null, endedAt = null;
        var scales = new List<(double T, float Scale)>();
        for (var i = 0; i < 400; i++)
        {
            f.Host.RunFrame();
            // Rounding to four decimals removes float noise, so times fall on whole frames of 0.01
            // s.
            var t = Math.Round(Time.GameTime - start, 4);
            if (image.GameObject.ActiveSelf)
            {
                // Only the first visible frame sets the time; scales are sampled from that same
                // frame on, so the curve can be read relative to it.
                shownAt ??= t;
                scales.Add((t, image.RectTransform.LocalScale.X));
            }

            if (!sequence.IsRunning)
            {
                // The loop runs on to 4 s, about a second past the expected end, so the closing
                // checks also show that the image stays up after the sequence.
                endedAt ??= t;
            }
        }

        // Waits end on the first frame at or past their time: within one frame of 0.01 s.
        Assert.InRange(shownAt!.Value, 0.5, 0.5 + Frame);
        var shown = shownAt.Value;
        // A straight climb from 1 to 2 over 0.2 s would read 1.5 here, so the band asks for a rise
        // that is fast at first and slows towards the peak.
        Assert.InRange(ScaleAt(scales, shown + 0.1), 1.7f, 1.8f);
        Assert.Equal(2f, ScaleAt(scales, shown + 0.2), 3);
        Assert.Equal(2f, ScaleAt(scales, shown + 0.3), 3);
        Assert.Equal(1f, ScaleAt(scales, shown + 0.5), 3);
        // The peak is 2 and the curve may not overshoot it; the small margin is for float error
        // only.
        Assert.True(scales.Max(s => s.Scale) <= 2f + 1e-4f);
        // Two frames of slack instead of one, because the lateness of waits that follow each other
        // adds up.
        Assert.InRange(endedAt!.Value, 3.0, 3.0 + 2 * Frame);
        Assert.True(image.GameObject.ActiveSelf);
        Assert.False(f.Failed.levelCompleteImg!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Failed_result_shows_for_two_and_a_half_seconds_and_initialize_hides_it_again()
    {
        using var f = new ResultUIFixture(frameTime: 0.01f);
        var start = Time.GameTime;
        var sequence = f.Manager.StartSequence(f.Manager.FailedLevel());
        // 400 frames are 4 s, so a sequence that hangs fails here instead of looping on.
        Assert.True(f.Host.RunUntil(() => !sequence.IsRunning, 400));

        Assert.InRange(Time.GameTime - start, 2.5, 2.5 + 2 * Frame);
        // The flag outlives the sequence: it is still set after the end, and Initialize clears it
        // along with hiding the image.
        Assert.True(f.Failed.IsPlayingAnim);
        f.Manager.Initialize();
        Assert.False(f.Failed.levelCompleteImg!.GameObject.ActiveSelf);
        Assert.False(f.Failed.IsPlayingAnim);
    }

    [Fact]
    public void Marker_follows_the_player_x_and_keeps_its_height()
    {
        using var f = new ResultUIFixture();
        var before = f.Marker.RectTransform.Position;

        // Y and Z are given values of their own so that copying the whole vector would show; only
        // X may reach the marker.
        f.Manager.SetPlayerAnnotationPosition(new Vector3(321f, 999f, 5f));

        Assert.Equal(new Vector3(321f, before.Y, before.Z), f.Marker.RectTransform.Position);
    }

    [Fact]
    public void Debug_text_shows_the_drag_once_an_input_is_known()
    {
        using var f = new ResultUIFixture();
        // A marker text shows whether the manager writes at all: until an input is handed over,
        // the label must be left alone.
        f.DebugText.Value = "untouched";
        f.Host.RunFrame();
        Assert.Equal("untouched", f.DebugText.Value);

        var input = new InputController();
        f.Manager.Initialize(input);
        var script = new ScriptedInput(f.Host.Loop).Press(new Vector2(100f, 200f)).DragAlong(new Vector2(150f, 180f));
        // One frame for the press and one for the drag. ManualUpdate runs after the frame, so what
        // it reads is displayed by the manager only in the next one, hence the extra frame after
        // this loop.
        for (var i = 0; i < 2; i++)
        {
            f.Host.RunFrame();
            input.ManualUpdate();
        }

        f.Host.RunFrame();

        // (50, -20) pixels of drag on a 1280 x 720 screen.
        Assert.Equal("(0.04, -0.03, 0.00)", f.DebugText.Value);

        // A pixel more changes no digit shown; a further drag does.
        foreach (var (to, shown) in new[] { (new Vector2(151f, 180f), "(0.04, -0.03, 0.00)"), (new Vector2(228f, 380f), "(0.10, 0.25, 0.00)") })
        {
            // Drags are measured from the press at (100, 200). 51 / 1280 is 0.0398 and still shows
            // as 0.04, while (128, 180) gives 128 / 1280 = 0.10 and 180 / 720 = 0.25.
            script.Move(to);
            for (var i = 0; i < 2; i++)
            {
                // The first pass lets the input read the move, and the frame of the second pass
                // displays it.
                f.Host.RunFrame();
                input.ManualUpdate();
            }

            Assert.Equal(shown, f.DebugText.Value);
        }
    }
}
