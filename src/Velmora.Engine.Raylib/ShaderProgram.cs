/*
 * Wraps a compiled shader and the raylib material that draws with it. After construction the
 * chained Float, Vector and ColorValue calls declare per-draw values; then SetFrame runs once a
 * frame and Prepare before each draw. BeginSlots and EndSlots bracket draws whose vertices follow
 * slot poses. Uniform values stay in the program until overwritten, which is why Prepare sets each
 * declared value again and why slots must be ended. A uniform the shader does not have gets
 * location -1 and is skipped.
 */
using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;
using RlMaterial = Raylib_cs.Material;

namespace Velmora.Engine.Raylib;

/// <summary>
/// One GPU program with a raylib material to draw with, and the per-draw values it declares: each
/// draw sets every declared value from the renderer's property block, else the material, else its
/// default, so nothing leaks from one draw to the next.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly List<(string Name, int Location, float Default)> _floats = new();
    private readonly List<(string Name, int Location, Vector4 Default)> _vectors = new();
    private readonly List<(string Name, int Location, Color Default)> _colors = new();
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _time;
    private readonly int _cameraPosition;
    private readonly int _slotted;
    private readonly int _slotPoses;
    /// <summary>
    /// The struct holds a pointer to its maps, so copies handed out by Prepare share them: a later
    /// Prepare changes the texture and tint of an earlier copy too.
    /// </summary>
    private RlMaterial _material;

    public ShaderProgram(string vertex, string fragment)
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib_cs.Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("A built-in shader failed to compile; see the log above.");
        }

        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
        // Locations are looked up once, as they do not change after linking. The unlit shader, for
        // instance, has no light uniforms, so its light locations are -1.
        _lightDirection = Location("lightDirection");
        _lightColor = Location("lightColor");
        _ambientColor = Location("ambientColor");
        _time = Location("time");
        _cameraPosition = Location("cameraPosition");
        _slotted = Location("_Slotted");
        _slotPoses = Location("slotPoses");
    }

    public RlShader Shader { get; }

    /// <summary>
    /// The name serves both as the uniform's name and as the key looked up in property blocks and
    /// materials. Returning the program allows chained declarations.
    /// </summary>
    public ShaderProgram Float(string name, float defaultValue)
    {
        _floats.Add((name, Location(name), defaultValue));
        return this;
    }

    public ShaderProgram Vector(string name, Vector4 defaultValue)
    {
        _vectors.Add((name, Location(name), defaultValue));
        return this;
    }

    public ShaderProgram ColorValue(string name, Color defaultValue)
    {
        _colors.Add((name, Location(name), defaultValue));
        return this;
    }

    /// <summary>Values that hold for the whole frame.</summary>
    public void SetFrame(Vector3 lightDirection, Color light, Color ambient, float time, Vector3 cameraPosition)
    {
        SetVec3(_lightDirection, lightDirection);
        // The shaders take light as three components, so alpha is dropped.
        SetVec3(_lightColor, new Vector3(light.R, light.G, light.B));
        SetVec3(_ambientColor, new Vector3(ambient.R, ambient.G, ambient.B));
        SetVec3(_cameraPosition, cameraPosition);
        if (_time >= 0)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, _time, time, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The raylib material for one draw, with this draw's values set on the program.</summary>
    public RlMaterial Prepare(Engine.Material? material, ShaderProperties? block, Raylib_cs.Texture2D texture, Color tint, float batched)
    {
        // Call this right before the draw it is for, since the next call overwrites the same
        // uniforms and maps.
        foreach (var (name, location, fallback) in _floats)
        {
            if (location < 0)
            {
                continue;
            }

            // "_Batched" comes from the caller alone, never from a block or material. For the
            // others the first source that has the name wins: a block with "_HitPointRate" 0.4
            // gives 0.4 whatever the material says, and with neither the voxel program falls back
            // to 1.
            var value = name == "_Batched" ? batched
                : block is not null && block.TryGetFloat(name, out var b) ? b
                : material is not null && material.TryGetFloat(name, out var m) ? m
                : fallback;
            Raylib_cs.Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
        }

        foreach (var (name, location, fallback) in _vectors)
        {
            if (location >= 0)
            {
                // The default may itself carry meaning: the x of -1 in the unset "_VoxelUV" tells
                // the voxel shader to use the mesh's own UVs.
                var value = block is not null && block.TryGetVector(name, out var b) ? b
                    : material is not null && material.TryGetVector(name, out var m) ? m
                    : fallback;
                Raylib_cs.Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
            }
        }

        foreach (var (name, location, fallback) in _colors)
        {
            if (location >= 0)
            {
                var value = block is not null && block.TryGetColor(name, out var b) ? b
                    : material is not null && material.TryGetColor(name, out var m) ? m
                    : fallback;
                Raylib_cs.Raylib.SetShaderValue(Shader, location, value.ToVector4(), ShaderUniformDataType.Vec4);
            }
        }

        unsafe
        {
            // raylib's DrawMesh binds this texture as texture0 and sends this colour as
            // colDiffuse. The maps are native memory, hence the unsafe block.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibConvert.ToColor(tint);
        }

        return _material;
    }

    /// <summary>
    /// The next draws move each vertex by the pose of the slot in its green vertex colour (a batch
    /// set), until <see cref="EndSlots"/>; false when the program has no slots.
    /// </summary>
    public unsafe bool BeginSlots(ReadOnlySpan<Matrix4x4> poses)
    {
        // Both uniforms are needed. On false nothing has been set, so the caller has nothing to
        // end.
        if (_slotted < 0 || _slotPoses < 0)
        {
            return false;
        }

        Raylib_cs.Raylib.SetShaderValue(Shader, _slotted, 1f, ShaderUniformDataType.Float);
        fixed (Matrix4x4* data = poses)
        {
            // A matrix is 16 floats, sent as four vec4 rows. Three poses make 12 vectors, and slot
            // 2 starts at index 8, matching the shader's 4 * slot.
            Raylib_cs.Raylib.SetShaderValueV(Shader, _slotPoses, data, ShaderUniformDataType.Vec4, 4 * poses.Length);
        }

        return true;
    }

    /// <summary>
    /// Puts the switch back to 0 so the program's next draws use plain vertex positions; the old
    /// poses stay behind but are not read.
    /// </summary>
    public void EndSlots()
    {
        if (_slotted >= 0)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, _slotted, 0f, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        unsafe
        {
            // The default material's texture is raylib's own; only the program is ours to free.
            Raylib_cs.Raylib.UnloadShader(Shader);
            // Frees only the map array that came with the default material, using raylib's
            // allocator. The texture set in it was passed in by the caller, who keeps ownership.
            Raylib_cs.Raylib.MemFree(_material.Maps);
        }
    }

    private int Location(string name) => Raylib_cs.Raylib.GetShaderLocation(Shader, name);

    private void SetVec3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
        }
    }
}
