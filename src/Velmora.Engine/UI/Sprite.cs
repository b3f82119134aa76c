namespace Velmora.Engine;

/// <summary>What an image shows: a shape in a colour, or a texture file tinted by the colour.</summary>
public sealed record Sprite(ImageShape Shape, Color Color, string? TexturePath = null);
