/*
 * Keeps values in three tables by type, each created by the first set of that type and read
 * through null checks until then. A name is looked up per type, so the same name can hold a float
 * and a colour at once. Copying goes through the clear and set methods, entry by entry, so two
 * instances never share a table.
 */
using System.Numerics;

namespace Velmora.Engine;

/// <summary>Named float, vector and colour values, as materials and property blocks hold them.</summary>
public class ShaderProperties
{
    /// <summary>
    /// Stands in for a missing table in every instance, so it must stay empty: an entry added here
    /// would show up in all of them.
    /// </summary>
    private static readonly Dictionary<string, float> NoFloats = new();
    private static readonly Dictionary<string, Vector4> NoVectors = new();
    private static readonly Dictionary<string, Color> NoColors = new();

    // Made on first write: most blocks hold one kind of value or none (three per voxel chunk).
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Vector4>? _vectors;
    private Dictionary<string, Color>? _colors;

    /// <summary>
    /// A cleared table still exists with a count of 0, so null and 0 both count as empty.
    /// </summary>
    public bool IsEmpty => (_floats?.Count ?? 0) == 0 && (_vectors?.Count ?? 0) == 0 && (_colors?.Count ?? 0) == 0;

    /// <summary>
    /// This is the live table, not a copy; a view taken before the first SetFloat is the shared
    /// empty one and misses later values.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => _floats ?? NoFloats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors ?? NoVectors;
    public IReadOnlyDictionary<string, Color> Colors => _colors ?? NoColors;

    public void SetFloat(string name, float value) => (_floats ??= new(StringComparer.Ordinal))[name] = value;
    public void SetVector(string name, Vector4 value) => (_vectors ??= new(StringComparer.Ordinal))[name] = value;
    public void SetColor(string name, Color value) => (_colors ??= new(StringComparer.Ordinal))[name] = value;

    /// <summary>
    /// An unset name gives 0, just like a stored 0; TryGetFloat tells the two apart.
    /// </summary>
    public float GetFloat(string name) => _floats is null ? default : _floats.GetValueOrDefault(name);
    public Vector4 GetVector(string name) => _vectors is null ? default : _vectors.GetValueOrDefault(name);
    public Color GetColor(string name) => _colors is null ? default : _colors.GetValueOrDefault(name);

    public bool TryGetFloat(string name, out float value)
    {
        // Assigned first because a null table skips TryGetValue, which would leave the out value
        // unset.
        value = default;
        return _floats is not null && _floats.TryGetValue(name, out value);
    }

    public bool TryGetVector(string name, out Vector4 value)
    {
        value = default;
        return _vectors is not null && _vectors.TryGetValue(name, out value);
    }

    public bool TryGetColor(string name, out Color value)
    {
        value = default;
        return _colors is not null && _colors.TryGetValue(name, out value);
    }

    public bool HasProperty(string name) =>
        (_floats?.ContainsKey(name) ?? false) || (_vectors?.ContainsKey(name) ?? false) || (_colors?.ContainsKey(name) ?? false);

    public void Clear()
    {
        // Empties the tables but keeps them, so refilling reuses their storage.
        _floats?.Clear();
        _vectors?.Clear();
        _colors?.Clear();
    }

    /// <summary>Replaces these values with a copy of <paramref name="other"/>'s.</summary>
    public void CopyFrom(ShaderProperties other)
    {
        // Copying from itself would otherwise clear the source before reading it.
        if (ReferenceEquals(other, this))
        {
            return;
        }

        Clear();
        if (other._floats is { Count: > 0 } floats)
        {
            foreach (var (k, v) in floats)
            {
                SetFloat(k, v);
            }
        }

        if (other._vectors is { Count: > 0 } vectors)
        {
            foreach (var (k, v) in vectors)
            {
                SetVector(k, v);
            }
        }

        if (other._colors is { Count: > 0 } colors)
        {
            foreach (var (k, v) in colors)
            {
                SetColor(k, v);
            }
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
