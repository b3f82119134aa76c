using System.Numerics;

namespace Velmora.Engine;

/// <summary>Builds interface elements in code, the way a scene file would lay them out.</summary>
public static class UIBuilder
{
    /// <summary>A root object with a canvas and its raycaster.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0, float matchWidthOrHeight = 1f)
    {
        var gameObject = new GameObject(name);
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        gameObject.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>An empty element placed at <paramref name="anchor"/> of its parent, offset by <paramref name="position"/>.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var gameObject = new GameObject(name, parent);
        return gameObject.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
    }

    /// <summary>An element filling its parent.</summary>
    public static RectTransform Stretched(Transform parent, string name, float inset = 0f)
    {
        var gameObject = new GameObject(name, parent);
        return gameObject.AddComponent<RectTransform>().Stretch(inset);
    }

    public static Image Image(RectTransform rect, Color color, ImageShape shape = ImageShape.Rectangle,
        float outlineWidth = 0f, Color? outlineColor = null)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Shape = shape;
        image.OutlineWidth = outlineWidth;
        image.OutlineColor = outlineColor ?? Engine.Color.Black;
        return image;
    }

    /// <summary>A label filling <paramref name="rect"/>; labels let pointer casts through to what they sit on.</summary>
    public static Text Text(RectTransform rect, string value, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? shadow = null)
    {
        var text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        text.ShadowColor = shadow ?? Engine.Color.Clear;
        return text;
    }

    /// <summary>A button: a shape with a centred label.</summary>
    public static Button Button(RectTransform rect, string label, float fontSize, Color color, Color labelColor,
        ImageShape shape = ImageShape.RoundedRectangle, float outlineWidth = 0f, Color? outlineColor = null)
    {
        Image(rect, color, shape, outlineWidth, outlineColor);
        var button = rect.GameObject.AddComponent<Button>();
        Text(Stretched(rect.Transform, label + "Label"), label, fontSize, labelColor, shadow: new Color(0f, 0f, 0f, 0.35f));
        return button;
    }
}
