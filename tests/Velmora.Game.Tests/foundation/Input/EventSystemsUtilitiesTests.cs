/*
 * Checks that EventSystemsUtilities.IsHitGUI reports a hit only where an active interface element
 * lies, using one button on a canvas.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.Foundation.Input;

public class EventSystemsUtilitiesTests
{
    [Fact]
    public void Hits_interface_elements_only_where_they_are()
    {
        using var host = new HeadlessHost();
        // With no canvas or event system in the scene the answer is false, not an exception.
        Assert.False(EventSystemsUtilities.IsHitGUI(new Vector3(640f, 100f, 0f)));

        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new GameObject("events").AddComponent<EventSystem>();
        var button = new GameObject("retry", canvas.Transform);
        button.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(640f, 100f), new Vector2(200f, 80f));
        button.AddComponent<Image>();

        // The z of 3 plays no part in the hit.
        Assert.True(EventSystemsUtilities.IsHitGUI(new Vector3(640f, 100f, 3f)));
        Assert.False(EventSystemsUtilities.IsHitGUI(new Vector3(640f, 400f, 0f)));
        button.SetActive(false);
        // The point that hit before now misses, because the button is inactive.
        Assert.False(EventSystemsUtilities.IsHitGUI(new Vector3(640f, 100f, 0f)));
    }
}
