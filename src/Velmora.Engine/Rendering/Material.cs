namespace Velmora.Engine;

/// <summary>A shader with its values: main colour, main texture and any named properties.</summary>
public sealed class Material : ShaderProperties
{
    public Material(Shader shader, string name = "Material")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy with the same shader and values.</summary>
    public Material(Material source)
        : this(source.Shader, source.Name)
    {
        CopyFrom(source);
        Color = source.Color;
        MainTexture = source.MainTexture;
    }

    public string Name { get; set; }
    public Shader Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }

    public override string ToString() => $"{Name} ({Shader.Name})";
}
