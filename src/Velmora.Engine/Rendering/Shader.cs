namespace Velmora.Engine;

/// <summary>
/// A shader by name. The window host owns the GPU programs; the engine only names them. Built-in:
/// <see cref="Lit"/>, <see cref="Unlit"/>, <see cref="Voxel"/>, <see cref="Sea"/>.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    public static readonly Shader Lit = Register("Velmora/Lit");
    public static readonly Shader Unlit = Register("Velmora/Unlit");
    public static readonly Shader Voxel = Register("Velmora/Voxel");
    public static readonly Shader Sea = Register("Velmora/Sea");

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The built-in shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        lock (ByName)
        {
            return ByName.GetValueOrDefault(name);
        }
    }

    private static Shader Register(string name)
    {
        var shader = new Shader(name);
        ByName[name] = shader;
        return shader;
    }

    public override string ToString() => Name;
}
