namespace Velmora.Engine;

/// <summary>A text label in the default font.</summary>
public sealed class Text : Graphic
{
    public string Value { get; set; } = string.Empty;

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 28f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Drawn behind the glyphs, offset down-right, when its alpha is above 0.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
}
