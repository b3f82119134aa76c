/*
 * Tests the fading components and two small UI followers by stepping a headless host with a fixed
 * frame time, so that frame counts translate into exact times. Components are created and wired
 * inside a construction scope and run only after it closes. The canvas group tests share
 * BuildGroupFader, which starts with a hidden, transparent group. The panel and follower tests
 * build their own scenes.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.GameFlow.ResultUI;

public class FaderTests
{
    private static (HeadlessHost Host, CanvasGroupFader Fader, CanvasGroup Group) BuildGroupFader()
    {
        // At 0.05 s a frame, the 0.5 s fade is half done after 5 frames and over after 10.
        var host = new HeadlessHost { FrameTime = 0.05f };
        CanvasGroupFader fader;
        CanvasGroup group;
        using (host.Scene.BeginConstruction())
        {
            group = new GameObject("group").AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            // Inactive and at alpha 0, so a test can tell that the fade itself switched the group
            // on.
            group.GameObject.SetActive(false);
            fader = new GameObject("fader").AddComponent<CanvasGroupFader>();
            fader._canvasGroup = group;
        }

        return (host, fader, group);
    }

    [Fact]
    public void Fade_in_raises_its_event_once_at_full_alpha_and_fade_out_deactivates_after_its_event()
    {
        var (host, fader, group) = BuildGroupFader();
        using var _ = host;
        var events = new List<string>();
        // The listeners record alpha and active state at the moment of the event, which shows its
        // order relative to the last change.
        fader.OnFadeInCallback.AddListener(() => events.Add($"in {group.Alpha}"));
        fader.OnFadeOutCallback.AddListener(() => events.Add($"out active={group.GameObject.ActiveSelf}"));

        fader.FadeIn();
        Assert.True(group.GameObject.ActiveSelf);
        host.RunFrames(5);
        // 5 frames are 0.25 s, half of the fade, so alpha must equal the OutCubic curve at 0.5.
        Assert.Equal(Easing.Evaluate(Ease.OutCubic, 0.5f), group.Alpha, 3);
        host.RunFrames(10);
        fader.FadeOut();
        host.RunFrames(15);

        // Fade-out reports active=True, so listeners still find the group active; it is switched
        // off just afterwards.
        Assert.Equal(new[] { "in 1", "out active=True" }, events);
        Assert.False(group.GameObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Fade_in_followed_at_once_by_hide_stops_without_the_event()
    {
        var (host, fader, group) = BuildGroupFader();
        using var _ = host;
        var raised = 0;
        fader.OnFadeInCallback.AddListener(() => raised++);

        fader.FadeIn();
        fader.Hide();
        // 20 frames are 1 s, twice the fade time, so a tween still running would have raised the
        // event by now.
        host.RunFrames(20);

        Assert.Equal(0, raised);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.GameObject.ActiveSelf);
    }

    [Fact]
    public void Sequence_fade_uses_the_default_ease_ends_with_its_animation_and_leaves_the_running_one()
    {
        var (host, fader, group) = BuildGroupFader();
        using var _ = host;
        fader.Show();
        var seen = new List<float>();
        // The caller owns this sequence, unlike FadeIn and FadeOut, which run on their own.
        var sequence = fader.StartSequence(fader.CoFadeOut());
        host.RunFrames(5);
        seen.Add(group.Alpha);
        Assert.True(sequence.IsRunning);
        // 11 frames in all make 0.55 s, just past the end of the fade.
        host.RunFrames(6);

        // Fading out runs from 1 to 0, so the eased value is subtracted. The default ease is
        // expected here, not OutCubic.
        Assert.Equal(1f - Easing.Evaluate(Tweens.DefaultEase, 0.5f), seen[0], 3);
        Assert.False(sequence.IsRunning);
        Assert.False(group.GameObject.ActiveSelf);
        // The sequence leaves the fader's tween field alone, so it would not replace a fade
        // started there.
        Assert.Null(fader.tween);
    }

    [Fact]
    public void Panel_fade_follows_its_curve_on_the_physics_clock_and_then_stops()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        UIPanelFader fader;
        Image panel;
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        using (host.Scene.BeginConstruction())
        {
            panel = new GameObject("panel").AddComponent<Image>();
            panel.Color = new Color(0.1f, 0.2f, 0.3f, 0.9f);
            fader = new GameObject("fader").AddComponent<UIPanelFader>();
            fader._panelImage = panel;
            fader._fadeAnimationCurve = curve;
            fader._fromAlpha = 0.2f;
            fader._toAlpha = 1f;
            fader._fadeDuration = 1f;
        }

        Assert.False(panel.GameObject.ActiveSelf);
        // Frames spent before the start must not count towards the fade.
        host.RunFrames(3);
        fader.BeginAnimation();
        // Starting does not touch the colour yet; the old alpha 0.9 stays until the next step.
        Assert.Equal(0.9f, panel.Color.A);
        host.RunFrames(25);

        // 25 frames of 0.02 s are half of the 1 s fade, so the curve gives 0.5 and alpha is 0.2 +
        // 0.8 * 0.5 = 0.6. Red must keep its value, since only alpha is faded.
        Assert.Equal(0.2f + 0.8f * curve.Evaluate(0.5f), panel.Color.A, 4);
        Assert.Equal(0.1f, panel.Color.R);
        // One step of slack: the physics clock adds up 0.02 in floats.
        host.RunFrames(26);
        Assert.False(fader.IsFading);
        Assert.Equal(1f, panel.Color.A, 4);
        // An alpha set by hand survives the next frames only if the fader has stopped writing to
        // the panel.
        panel.Color = panel.Color with { A = 0.5f };
        host.RunFrames(5);
        Assert.Equal(0.5f, panel.Color.A);
    }

    [Fact]
    public void Relative_transform_and_slider_text_follow_their_sources()
    {
        using var host = new HeadlessHost { FrameTime = 0.02f };
        Slider slider;
        Text text;
        RectTransform rect;
        using (host.Scene.BeginConstruction())
        {
            var canvas = new GameObject("canvas");
            canvas.AddComponent<Canvas>();
            rect = new GameObject("e", canvas.Transform).AddComponent<RectTransform>();
            var relative = rect.GameObject.AddComponent<UIRelativeTransform>();
            relative._rectTransform = rect;
            relative._posLeftPercentage = 0.25f;
            relative._posTopPercentage = 0.75f;

            slider = new GameObject("slider", canvas.Transform).AddComponent<Slider>();
            text = new GameObject("text", canvas.Transform).AddComponent<Text>();
            var visibility = canvas.AddComponent<SliderValueVisibility>();
            visibility._slider = slider;
            visibility._text = text;
        }

        slider.Value = 0.25f;
        host.RunFrame();

        // The shares are taken of the 1280 x 720 screen: 0.25 * 1280 = 320 and 0.75 * 720 = 540.
        Assert.Equal(new Vector2(320f, 540f), new Vector2(rect.Position.X, rect.Position.Y));
        Assert.Equal("0.25", text.Value);
    }
}
