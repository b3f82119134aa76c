namespace Velmora.Engine;

/// <summary>A filled shape or a texture stretched over the element's rectangle.</summary>
public sealed class Image : Graphic
{
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner rounding of <see cref="ImageShape.RoundedRectangle"/>: 0 square … 1 fully round ends.</summary>
    public float Roundness { get; set; } = 0.3f;

    /// <summary>Border (or stroke, for tick and cross) width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Optional content file (PNG) under content/, drawn tinted by the colour instead of the shape.</summary>
    public string? TexturePath { get; set; }

    /// <summary>Shape, colour and texture in one: what the image shows.</summary>
    public Sprite Sprite
    {
        get => new(Shape, Color, TexturePath);
        set
        {
            Shape = value.Shape;
            Color = value.Color;
            TexturePath = value.TexturePath;
        }
    }
}
