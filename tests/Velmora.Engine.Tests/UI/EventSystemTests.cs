/*
 * Drives the interface with a simulated pointer and checks which element receives each press,
 * click or drag. Each test builds its own scene, adds elements at known positions, moves or clicks
 * the pointer and reads what listeners recorded. The cases cover stacking order, clicks passed up
 * to a parent, elements that refuse input, custom raycasters, and the slider and toggle controls.
 * The last test looks at drawing instead: how nested group alpha reaches an image.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Serves both as the centre of an element and as the point clicked, so a 100 by 100 element
    /// placed here spans 590 to 690 across and 310 to 410 in height.
    /// </summary>
    private static readonly Vector2 Middle = new(640f, 360f);

    [Fact]
    public void Click_goes_to_the_topmost_element_only()
    {
        using var ui = new UITestScene();
        var below = ui.Add<Button>("below", Middle, new Vector2(200f, 200f));
        var above = ui.Add<Button>("above", Middle, new Vector2(100f, 100f));
        var clicks = new List<string>();
        below.OnClick.AddListener(() => clicks.Add("below"));
        above.OnClick.AddListener(() => clicks.Add("above"));

        ui.Click(Middle);
        // 80 to the right is outside the upper button, which reaches 50 from the centre, but
        // inside the lower one, which reaches 100. This shows that the lower button does work
        // where it is not covered.
        ui.Click(Middle + new Vector2(80f, 0f));

        Assert.Equal(new[] { "above", "below" }, clicks);
    }

    [Fact]
    public void Higher_sort_order_canvas_wins_over_later_drawn_elements()
    {
        using var ui = new UITestScene();
        var top = new GameObject("Top");
        top.AddComponent<Canvas>().SortOrder = 5;
        top.AddComponent<GraphicRaycaster>();
        var onTop = ui.Add<Button>("onTop", Middle, new Vector2(100f, 100f), top.Transform);
        // Added last, so creation order alone would favour this button; the other canvas's sort
        // order of 5 must outweigh that.
        var plain = ui.Add<Button>("plain", Middle, new Vector2(100f, 100f));
        var clicked = "";
        onTop.OnClick.AddListener(() => clicked = "top");
        plain.OnClick.AddListener(() => clicked = "plain");

        ui.Click(Middle);

        Assert.Equal("top", clicked);
    }

    [Fact]
    public void Click_on_a_label_reaches_the_button_it_sits_on()
    {
        using var ui = new UITestScene();
        var button = ui.Add<Button>("button", Middle, new Vector2(200f, 80f));
        // A child's position is measured from its parent's corner, so (100, 40) is the middle of
        // the 200 by 80 button and the click lands on the label first.
        ui.Add<Text>("label", new Vector2(100f, 40f), new Vector2(150f, 40f), button.Transform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Click(Middle);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Release_away_from_the_pressed_button_is_no_click()
    {
        using var ui = new UITestScene();
        var button = ui.Add<Button>("button", Middle, new Vector2(100f, 100f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Press, move and release each get a frame of their own, so the pressed state and its tint
        // can be checked before the pointer leaves.
        ui.Pointer.Press(Middle);
        ui.Host.RunFrame();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, button.TargetGraphic!.Tint);
        ui.Pointer.MoveTo(new Vector2(10f, 10f));
        ui.Host.RunFrame();
        ui.Pointer.Release();
        ui.Host.RunFrame();

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    [Theory]
    [InlineData("button off")]
    [InlineData("group not interactable")]
    [InlineData("group does not block")]
    [InlineData("inactive")]
    public void Elements_that_take_no_input_get_no_click(string setup)
    {
        using var ui = new UITestScene();
        var group = new GameObject("group", ui.Canvas.Transform).AddComponent<CanvasGroup>();
        // Stretching the group over the canvas keeps the button, now its child, at the same place
        // on screen. A click that missed it would make the test pass for the wrong reason.
        group.GameObject.AddComponent<RectTransform>().Stretch();
        var button = ui.Add<Button>("button", Middle, new Vector2(100f, 100f), group.Transform);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // A name without a case here would leave the button live, and the test would fail with one
        // click.
        switch (setup)
        {
            case "button off": button.Interactable = false; break;
            case "group not interactable": group.Interactable = false; break;
            case "group does not block": group.BlocksRaycasts = false; break;
            case "inactive": button.GameObject.SetActive(false); break;
        }

        ui.Click(Middle);

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Pointer_over_interface_sees_raycast_targets_only()
    {
        using var ui = new UITestScene();
        ui.Add<Image>("panel", Middle, new Vector2(100f, 100f));
        var label = ui.Add<Text>("label", new Vector2(100f, 100f), new Vector2(50f, 50f));
        label.RaycastTarget = false;
        ui.Host.RunFrame();

        Assert.True(ui.EventSystem.IsPointerOverUI(Middle));
        // The label is at this point but is not a raycast target, so it must count the same as the
        // empty spot tested next.
        Assert.False(ui.EventSystem.IsPointerOverUI(new Vector2(100f, 100f)));
        Assert.False(ui.EventSystem.IsPointerOverUI(new Vector2(1000f, 100f)));
    }

    /// <summary>
    /// Reports its own object as hit for every pointer position, like a backdrop that catches
    /// whatever the interface does not.
    /// </summary>
    private sealed class EverywhereRaycaster : Raycaster
    {
        public int Calls;

        public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
        {
            Calls++;
            // Appends to the shared list without clearing it, since it may already hold hits from
            // other raycasters; the index is the place this hit takes in the list.
            results.Add(new RaycastResult { GameObject = GameObject, Module = this, Distance = 10f, Index = results.Count });
        }
    }

    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public int Clicks;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    [Fact]
    public void Custom_raycasters_are_asked_and_sit_behind_the_canvas()
    {
        using var ui = new UITestScene();
        var catcher = new GameObject("catcher");
        var raycaster = catcher.AddComponent<EverywhereRaycaster>();
        var counter = catcher.AddComponent<ClickCounter>();
        var button = ui.Add<Button>("button", Middle, new Vector2(100f, 100f));
        var buttonClicks = 0;
        button.OnClick.AddListener(() => buttonClicks++);

        ui.Click(Middle);
        // Far from the button, so only the catcher is hit. Over both clicks, the button and the
        // counter must therefore have one each.
        ui.Click(new Vector2(5f, 5f));

        Assert.Equal(1, buttonClicks);
        Assert.Equal(1, counter.Clicks);
        // The raycaster is asked even when the button wins. The check is a lower bound because the
        // exact number of calls depends on how many frames a click takes.
        Assert.True(raycaster.Calls >= 4);
        Assert.True(ui.EventSystem.IsPointerOverUI(new Vector2(5f, 5f)));
    }

    [Fact]
    public void Slider_follows_press_and_drag_along_its_width()
    {
        using var ui = new UITestScene();
        var slider = ui.Add<Slider>("slider", Middle, new Vector2(400f, 40f));
        var fill = new GameObject("fill", slider.Transform).AddComponent<RectTransform>().Stretch();
        slider.FillRect = fill;
        slider.MaxValue = 10f;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        // The slider is 400 wide around 640, so it runs from 440 to 840. Pressing at 540 is a
        // quarter of the way along, which is 2.5 of the maximum 10.
        ui.Pointer.Press(new Vector2(540f, 360f));
        ui.Host.RunFrame();
        // Well past the right end at 840, so the value must stop at the maximum while the drag
        // goes on outside the slider.
        ui.Pointer.MoveTo(new Vector2(2000f, 360f));
        ui.Host.RunFrame();
        ui.Pointer.Release();
        ui.Host.RunFrame();

        // Exactly two changes are expected: the release must not report the value again.
        Assert.Equal(new[] { 2.5f, 10f }, changes);
        // The fill shows the value as a share of the range through its right anchor: 10 of 10
        // gives 1.
        Assert.Equal(1f, fill.AnchorMax.X);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_checkmark_while_on()
    {
        using var ui = new UITestScene();
        var toggle = ui.Add<Toggle>("toggle", Middle, new Vector2(60f, 60f));
        var check = ui.Add<Image>("check", new Vector2(30f, 30f), new Vector2(40f, 40f), toggle.Transform);
        // The checkmark covers the point clicked below; with its raycast target off, the click
        // hits the toggle itself.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        // Fixes the starting state as off, so the first click must turn the toggle on and the
        // second off again.
        toggle.SetIsOnWithoutNotify(false);
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);

        ui.Click(Middle);
        Assert.True(check.Enabled);
        ui.Click(Middle);

        Assert.Equal(new[] { true, false }, states);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree()
    {
        using var ui = new UITestScene();
        var outer = new GameObject("outer", ui.Canvas.Transform).AddComponent<CanvasGroup>();
        var inner = new GameObject("inner", outer.Transform).AddComponent<CanvasGroup>();
        var image = ui.Add<Image>("image", Middle, new Vector2(10f, 10f), inner.Transform);
        image.Color = new Color(1f, 0f, 0f, 0.8f);
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;

        // The image's own 0.8 times both groups' 0.5 gives 0.2. No frame runs between the changes
        // and this check, so the new alpha must be visible at once.
        Assert.Equal(0.2f, image.DrawColor.A, 5);
        // A zero anywhere up the tree makes the product zero, and the image then counts as not
        // drawn.
        outer.Alpha = 0f;
        Assert.False(image.IsDrawn);
    }
}
