/*
 * Checks how anchors, pivot, inset, local scale and canvas scale combine into a screen rectangle
 * measured from the bottom left. The tests build a UITestScene, place elements under its canvas,
 * then compare ScreenRect or Position with values worked out by hand. Canvas.ScreenSize is static,
 * so the tests that resize the window set it after the scene is built.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The corner is anchor times canvas, plus position, minus pivot times size: in the first row
    /// 640 - 100 = 540 and 360 - 50 = 310.
    /// </summary>
    [Theory]
    // anchor, pivot, anchored position, size → screen rectangle on a 1280x720 canvas at scale 1
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 10f, 20f, 50f, 40f, 10f, 20f, 50f, 40f)]
    [InlineData(1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 1170f, 660f, 100f, 50f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0f, 30f, 300f, 60f, 490f, 30f, 300f, 60f)]
    public void Anchors_and_pivot_place_the_rectangle(
        float ax, float ay, float px, float py, float x, float y, float w, float h,
        float rx, float ry, float rw, float rh)
    {
        using var ui = new UITestScene();
        var rect = new GameObject("e", ui.Canvas.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(ax, ay), new Vector2(x, y), new Vector2(w, h), new Vector2(px, py));

        Assert.Equal(new Rect(rx, ry, rw, rh), rect.ScreenRect);
    }

    [Fact]
    public void Stretched_child_fills_its_parent_less_the_inset_and_scale_grows_about_the_pivot()
    {
        using var ui = new UITestScene();
        var parent = new GameObject("p", ui.Canvas.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 200f));
        var child = new GameObject("c", parent.Transform).AddComponent<RectTransform>().Stretch(10f);
        // The parent spans 440..840 by 260..460, and the inset takes 10 from each side.
        Assert.Equal(new Rect(450f, 270f, 380f, 180f), child.ScreenRect);

        parent.LocalScale = new Vector3(2f, 2f, 1f);
        // Doubling about the centre (640, 360) also doubles the inset: 640 - 380 = 260 and 360 -
        // 180 = 180.
        Assert.Equal(new Rect(260f, 180f, 760f, 360f), child.ScreenRect);
    }

    [Fact]
    public void Elements_scale_with_the_window()
    {
        using var ui = new UITestScene();
        ui.Canvas.MatchWidthOrHeight = 1f;
        var rect = new GameObject("e", ui.Canvas.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));

        Canvas.ScreenSize = new Vector2(2560f, 1440f);

        Assert.Equal(2f, ui.Canvas.ScaleFactor, 5);
        // The size doubles to 200, so the corner is 1280 - 100 and 720 - 100.
        Assert.Equal(new Rect(1180f, 620f, 200f, 200f), rect.ScreenRect);
    }

    [Fact]
    public void Setting_the_screen_position_moves_the_pivot_there_and_keeps_z()
    {
        using var ui = new UITestScene();
        Canvas.ScreenSize = new Vector2(2560f, 1440f);
        ui.Canvas.MatchWidthOrHeight = 0f;
        var rect = new GameObject("e", ui.Canvas.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(40f, 40f));

        rect.Position = new Vector3(300f, rect.Position.Y, 7f);

        Assert.Equal(new Vector3(300f, 100f, 7f), rect.Position);
        // Anchored units are pixels from the anchor at x = 1280 divided by the scale of 2, giving
        // (-490, 50).
        Assert.Equal(new Vector2(300f - 1280f, 100f) / 2f, rect.AnchoredPosition);
    }
}
