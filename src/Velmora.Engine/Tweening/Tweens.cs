using System.Runtime.CompilerServices;

namespace Velmora.Engine;

/// <summary>Creates tweens on the current scene; they advance once per frame after the frame's updates begin.</summary>
public static class Tweens
{
    /// <summary>The easing a tween gets unless told otherwise.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static readonly ConditionalWeakTable<Scene, TweenDriver> Drivers = new();

    /// <summary>Animates from <paramref name="getter"/>'s value now to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, Component? target = null)
    {
        var tween = new Tween(getter(), endValue, duration, setter, target);
        DriverOf(Scene.Current).Add(tween);
        return tween;
    }

    /// <summary>Fades a canvas group's alpha; the tween dies with the group.</summary>
    public static Tween Fade(this CanvasGroup group, float endAlpha, float duration) =>
        To(() => group.Alpha, a => group.Alpha = a, endAlpha, duration, group);

    /// <summary>Fades a graphic's colour alpha; the tween dies with the graphic.</summary>
    public static Tween Fade(this Graphic graphic, float endAlpha, float duration) =>
        To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, endAlpha, duration, graphic);

    /// <summary>Tweens running in the current scene.</summary>
    public static int ActiveCount => Drivers.TryGetValue(Scene.Current, out var driver) && !driver.IsDestroyed ? driver.Count : 0;

    private static TweenDriver DriverOf(Scene scene)
    {
        if (Drivers.TryGetValue(scene, out var driver) && !driver.IsDestroyed)
        {
            return driver;
        }

        driver = new GameObject(TweenDriver.ObjectName).AddComponent<TweenDriver>();
        Drivers.AddOrUpdate(scene, driver);
        return driver;
    }
}
