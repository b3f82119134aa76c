using System.Numerics;
using Velmora.Engine;

namespace Tavrik;

/// <summary>The look shared by the kit's own screens (consent, no connection, debug menu, FPS view).</summary>
public static class KitUI
{
    public static readonly Color Ink = Color.FromBytes(40, 28, 52);
    public static readonly Color Paper = Color.FromBytes(255, 248, 230);
    public static readonly Color Accent = Color.FromBytes(63, 169, 245);
    public static readonly Color Muted = Color.FromBytes(120, 112, 130);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.72f);

    /// <summary>A full-screen root for a kit screen under <paramref name="parent"/> (a canvas, or the bare screen).</summary>
    public static RectTransform Root(GameObject root)
    {
        var rect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        return rect.Stretch();
    }

    /// <summary>A dark layer over everything behind it that also takes the taps meant for the game.</summary>
    public static Image BlackScreen(Transform parent, Color color)
    {
        var rect = UIBuilder.Stretched(parent, "BlackScreen");
        return UIBuilder.Image(rect, color);
    }

    /// <summary>A rounded paper panel centred in its parent.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 size, Vector2? position = null)
    {
        var rect = UIBuilder.Element(parent, name, new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, size);
        var image = UIBuilder.Image(rect, Paper, ImageShape.RoundedRectangle, 6f, Ink);
        image.Roundness = 0.12f;
        return rect;
    }

    /// <summary>A label at <paramref name="position"/> from the centre of <paramref name="parent"/>.</summary>
    public static Text Label(Transform parent, string name, string value, Vector2 position, Vector2 size, float fontSize,
        Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = UIBuilder.Element(parent, name, new Vector2(0.5f, 0.5f), position, size);
        return UIBuilder.Text(rect, value, fontSize, color, alignment);
    }

    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Color color, float fontSize = 30f)
    {
        var rect = UIBuilder.Element(parent, name, new Vector2(0.5f, 0.5f), position, size);
        return UIBuilder.Button(rect, label, fontSize, color, Color.White, outlineWidth: 4f, outlineColor: Ink);
    }
}
