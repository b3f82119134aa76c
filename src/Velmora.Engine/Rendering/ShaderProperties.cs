using System.Numerics;

namespace Velmora.Engine;

/// <summary>Named float, vector and colour values, as materials and property blocks hold them.</summary>
public class ShaderProperties
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public bool IsEmpty => _floats.Count == 0 && _vectors.Count == 0 && _colors.Count == 0;

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public void SetColor(string name, Color value) => _colors[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);
    public Color GetColor(string name) => _colors.GetValueOrDefault(name);

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name);

    public void Clear()
    {
        _floats.Clear();
        _vectors.Clear();
        _colors.Clear();
    }

    /// <summary>Replaces these values with a copy of <paramref name="other"/>'s.</summary>
    public void CopyFrom(ShaderProperties other)
    {
        if (ReferenceEquals(other, this))
        {
            return;
        }

        Clear();
        foreach (var (k, v) in other._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in other._vectors)
        {
            _vectors[k] = v;
        }

        foreach (var (k, v) in other._colors)
        {
            _colors[k] = v;
        }
    }
}

/// <summary>
/// Per-renderer overrides of material values. A renderer copies the block in
/// <see cref="Renderer.SetPropertyBlock"/>, so thousands of renderers keep one shared material.
/// </summary>
public sealed class MaterialPropertyBlock : ShaderProperties
{
}
