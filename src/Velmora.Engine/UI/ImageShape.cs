namespace Velmora.Engine;

/// <summary>What an <see cref="Image"/> draws inside its rectangle when it has no texture.</summary>
public enum ImageShape
{
    Rectangle,

    /// <summary>A rectangle with corners rounded by <see cref="Image.Roundness"/>.</summary>
    RoundedRectangle,

    /// <summary>The ellipse inscribed in the rectangle.</summary>
    Ellipse,

    /// <summary>A five-pointed star inscribed in the rectangle.</summary>
    Star,

    /// <summary>A tick mark drawn with strokes of <see cref="Image.OutlineWidth"/>.</summary>
    Check,

    /// <summary>A diagonal cross drawn with strokes of <see cref="Image.OutlineWidth"/>.</summary>
    Cross,

    /// <summary>A triangle pointing up.</summary>
    Triangle,
}
