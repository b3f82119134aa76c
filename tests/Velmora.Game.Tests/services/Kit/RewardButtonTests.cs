/*
 * Follows one rewarded-ad button through its whole cycle: waiting for an ad, ready, pressed and
 * reset. The test builds the button and its three images by hand, then plays the owner's part by
 * calling ManualStart once and ManualUpdate with the ad state and elapsed time. The steps depend
 * on each other, since every press is judged by the state the earlier calls left.
 */
using System.Numerics;
using Tavrik.HyperCasual;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Kit;

public class RewardButtonTests
{
    [Fact]
    public void Greyed_and_spinning_until_an_ad_is_ready_then_one_press_until_reset()
    {
        using var host = new HeadlessHost();
        RewardButton button;
        Image baseImage, movie, spinner;
        using (host.Scene.BeginConstruction())
        {
            var canvas = UIBuilder.Canvas("c");
            var rect = UIBuilder.Element(canvas.Transform, "reward", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f));
            baseImage = UIBuilder.Image(rect, new Color(0.2f, 0.8f, 0.2f));
            movie = UIBuilder.Image(UIBuilder.Element(rect.Transform, "movie", Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f)), Color.White);
            spinner = UIBuilder.Image(UIBuilder.Element(rect.Transform, "spinner", Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f)), Color.White);
            button = rect.GameObject.AddComponent<RewardButton>();
            // The button works on these three images, so they must be set before ManualStart.
            button.baseImage = baseImage;
            button.movieIcon = movie;
            button.loadingIcon = spinner;
        }

        var presses = 0;
        button.ManualStart(() => presses++, free: false, textOverride: null, soundManager: null);
        button.ManualUpdate(rewardedReady: false, deltaTime: 0.25f);
        // No ad is ready after the last update, so the press must be ignored.
        button.OnPointerDown(new PointerEventData());
        Assert.Equal(0, presses);
        Assert.Equal(button.inactiveColorTint, baseImage.Color);
        Assert.True(spinner.GameObject.ActiveSelf);
        // 270 degrees is the same angle as -90, a quarter turn after 0.25 s. The comparison allows
        // for rounding to two decimals.
        Assert.Equal(270f, MathX.ToEuler(spinner.Transform.LocalRotation).Z, 2);

        button.ManualUpdate(rewardedReady: true, deltaTime: 0.25f);
        // The tint is undone by going back to the image's own colour, not to white.
        Assert.Equal(new Color(0.2f, 0.8f, 0.2f), baseImage.Color);
        Assert.False(spinner.GameObject.ActiveSelf);
        button.OnPointerDown(new PointerEventData());
        // No update runs between the two presses, so the first one must lock the button by itself.
        button.OnPointerDown(new PointerEventData());
        Assert.Equal(1, presses);
        button.ManualUpdate(rewardedReady: true, deltaTime: 0.25f);
        // A used button stays grey even while an ad is ready; readiness alone does not unlock it.
        Assert.Equal(button.inactiveColorTint, movie.Color);

        // Reset unlocks the button, and the update after it applies the ready state before the
        // next press.
        button.Reset();
        button.ManualUpdate(rewardedReady: true, deltaTime: 0.25f);
        button.OnPointerDown(new PointerEventData());
        Assert.Equal(2, presses);
    }
}
