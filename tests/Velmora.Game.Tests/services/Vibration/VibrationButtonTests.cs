/*
 * Builds a vibration toggle by hand on a headless host and checks its icon, its callback and its
 * visibility through two clicks and a second start.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Vibration;

public sealed class VibrationButtonTests : IDisposable
{
    private static readonly Sprite On = new(ImageShape.Check, Color.White);
    private static readonly Sprite Off = new(ImageShape.Cross, Color.Black);
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_click_flips_the_state_shows_it_and_reports_it_and_only_one_listener_remains()
    {
        var (vibration, button, icon) = Build();
        var reported = new List<bool>();
        // This listener would add a false for each click; ManunalStart has to remove it, or the
        // list below would hold more than two entries.
        button.OnClick.AddListener(() => reported.Add(false));

        vibration.ManunalStart(true, visible: true, reported.Add);
        Assert.Equal(On, icon.Sprite);

        button.OnPointerClick(new PointerEventData());
        button.OnPointerClick(new PointerEventData());
        vibration.ManunalStart(false, visible: false, reported.Add);

        // Starting from true, the clicks report false and then true. The second start sets the
        // state to false without reporting it, so only the icon changes.
        Assert.Equal(new[] { false, true }, reported);
        Assert.Equal(Off, icon.Sprite);
        // Hiding is done by scaling the root to zero.
        Assert.Equal(Vector3.Zero, vibration.root!.LocalScale);
    }

    private static (VibrationButton, Button, Image) Build()
    {
        var root = new GameObject("VibrationButton");
        var rect = root.AddComponent<RectTransform>();
        var image = root.AddComponent<Image>();
        var button = root.AddComponent<Button>();
        var vibration = root.AddComponent<VibrationButton>();
        vibration.root = rect;
        vibration.button = button;
        vibration.iconImage = image;
        vibration.onSprite = On;
        vibration.offSprite = Off;
        return (vibration, button, image);
    }
}
