/*
 * Checks the pop animation of the result images, both as a pure scale function of time and as a
 * running component that Init must reset.
 */
using Game;
using Velmora.Engine;

namespace Velmora.Game.Tests.GameFlow.ResultUI;

public class LevelResultUIAnimationTests
{
    /// <summary>
    /// The scale rises from 1 to 2 by 0.2, holds until 0.3 and is back at 1 by 0.5. Halfway up it
    /// is 2 - 0.5 * 0.5 = 1.75, and halfway down the same; times outside the range give 1.
    /// </summary>
    [Theory]
    [InlineData(float.NegativeInfinity, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 1.75f)]
    [InlineData(0.2f, 2f)]
    [InlineData(0.25f, 2f)]
    [InlineData(0.3f, 2f)]
    [InlineData(0.4f, 1.75f)]
    [InlineData(0.5f, 1f)]
    [InlineData(10f, 1f)]
    public void Scale_rises_holds_and_falls_with_a_quadratic_ease(float t, float scale)
    {
        using var host = new HeadlessHost();
        var animation = new GameObject("pop").AddComponent<LevelResultUIAnimation>();
        Assert.Equal(scale, animation.ScaleAt(t), 4);
    }

    [Fact]
    public void After_init_the_image_is_hidden_at_rest_and_not_playing()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("image").AddComponent<Image>();
        var animation = new GameObject("pop").AddComponent<LevelResultUIAnimation>();
        animation.levelCompleteImg = image;
        animation.BeginAnimation();
        host.RunFrames(6);
        Assert.True(animation.IsPlayingAnim);

        // Called in mid-pop, so Init has to undo the scale and visibility as well as stop the
        // animation.
        animation.Init();
        host.RunFrame();

        Assert.False(image.GameObject.ActiveSelf);
        Assert.False(animation.IsPlayingAnim);
        Assert.Equal(1f, image.RectTransform.LocalScale.X);
    }
}
