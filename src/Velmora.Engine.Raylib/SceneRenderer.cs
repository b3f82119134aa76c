/*
 * Renders one scene per call to Draw: the counters are reset, the world is drawn straight to the
 * screen or into a smaller texture that is then stretched over it, and the frame is closed for the
 * statistics and mesh caches. Inside the world pass the camera matrices and per-frame shader
 * values come first, then batches, single renderers and particles. Loose chunks, trails and lines
 * are only collected while the renderers are walked, and are drawn as merged buffers after that
 * loop. World geometry ends in Submit, which does the counting. Shader values and culling are GPU
 * state that outlives a draw, so the order of steps matters.
 */
using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws what a scene's <see cref="RenderRegistry"/> holds through its main camera: batch groups,
/// mesh and skinned renderers, particles, trails and lines. The camera's own view and projection
/// matrices go to raylib unchanged, so the picture matches <see cref="Camera.WorldToScreenPoint"/>;
/// the engine's clockwise front faces mean raylib culls the other side.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Stands in for the missing material of a trail or line. It is one shared instance because
    /// RibbonBatch groups its pages by material reference, so ribbons without a material still
    /// merge together.
    /// </summary>
    private static readonly Engine.Material UnlitWhite = new(Engine.Shader.Unlit, "Trail");

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures = new();
    private readonly DynamicMeshes _dynamic = new();
    private readonly Dictionary<Engine.Shader, ShaderProgram> _programs;
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _litFaceted;
    private readonly ShaderProgram _litFacetedPlain;
    /// <summary>
    /// The mapped programs plus the two faceted variants, which the map does not hold. Frame values
    /// and disposal both walk this array, so a program left out would get no light and never be
    /// freed. _lit is already among the map's values and must not be listed twice, or it would be
    /// disposed twice.
    /// </summary>
    private readonly ShaderProgram[] _everyProgram;
    private readonly LooseChunkBatch _looseChunks = new();
    private readonly RibbonBatch _ribbons = new();
    private readonly ParticleBatch _particleBatch = new();
    /// <summary>
    /// Scratch list used twice a frame, for loose chunks and then for ribbons. Each Build refills
    /// it, so the first lot must be drawn before the second is built.
    /// </summary>
    private readonly List<(MeshBuffer Buffer, Engine.Material Material)> _merged = new();
    private readonly List<MeshBuffer> _particleBuffers = new();
    /// <summary>
    /// Reused for each batch set to avoid an allocation per draw. Its length is the same constant
    /// that sizes slotPoses in the voxel shader.
    /// </summary>
    private readonly Matrix4x4[] _slotPoses = new Matrix4x4[RenderBatchSet.MaxSlots];
    /// <summary>
    /// Id stays 0 until a frame first needs a reduced resolution; after that the texture is kept
    /// from frame to frame.
    /// </summary>
    private RlRenderTexture _scaledTarget;

    /// <summary>
    /// Compiles the shaders, so raylib's window and graphics context must exist already. The
    /// chained calls declare the values Prepare sets for each draw, with the default used when
    /// neither renderer nor material has one.
    /// </summary>
    public SceneRenderer()
    {
        _lit = new ShaderProgram(ShaderSources.Vertex, ShaderSources.LitFragment);
        _litFaceted = new ShaderProgram(ShaderSources.LitFacetedVertex, ShaderSources.LitFacetedFragment);
        _litFacetedPlain = new ShaderProgram(ShaderSources.LitFacetedVertex, ShaderSources.LitFacetedPlainFragment);
        _programs = new Dictionary<Engine.Shader, ShaderProgram>
        {
            [Engine.Shader.Lit] = _lit,
            [Engine.Shader.Unlit] = new ShaderProgram(ShaderSources.Vertex, ShaderSources.UnlitFragment),
            [Engine.Shader.Voxel] = new ShaderProgram(ShaderSources.VoxelVertex, ShaderSources.VoxelFragment)
                .Float(RenderBatchGroup.HitPointRateProperty, 1f)
                .Vector(RenderBatchGroup.VoxelUvProperty, ShaderSources.VoxelUvUnset)
                .Float("_Batched", 0f),
            [Engine.Shader.Sea] = new ShaderProgram(ShaderSources.SeaVertex, ShaderSources.SeaFragment)
                .ColorValue("_BaseColor", new Color(0.10f, 0.45f, 0.70f))
                .ColorValue("_BeforeBaseColor", new Color(0.10f, 0.45f, 0.70f))
                .Float("_TransitionRate", 1f),
        };
        _everyProgram = [.. _programs.Values, _litFaceted, _litFacetedPlain];
    }

    /// <summary>False draws every batch member on its own (for comparison).</summary>
    public bool UseBatching { get; set; } = true;

    public RenderStats Stats { get; } = new();

    /// <summary>Draws the scene into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Scene scene)
    {
        Stats.Reset();
        var camera = Camera.Main;
        // Without a camera the frame is cleared to a dark grey but still closed, so it counts as a
        // frame with no draws and the caches see its end.
        if (camera is null)
        {
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(20, 20, 24, 255));
            EndFrame();
            return;
        }

        var scale = scene.Service<RenderQuality>().RenderScale;
        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        // Scales from 0.999 up draw directly, so a value above 1 does not enlarge the picture. At
        // 0.5 a 1280 by 720 window renders into 640 by 360; the lower bound of 1 keeps a tiny
        // scale from asking for a texture with no pixels.
        if (scale < 0.999f)
        {
            var target = ScaledTarget(Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
            Raylib_cs.Raylib.BeginTextureMode(target);
            DrawWorld(scene, camera);
            Raylib_cs.Raylib.EndTextureMode();
            // The negative height flips the picture, since OpenGL stores a render texture bottom
            // row first.
            var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            Raylib_cs.Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            // The stretched picture bypasses Submit, so it is counted here, as a draw call without
            // vertices or triangles.
            Stats.DrawCalls++;
        }
        else
        {
            DrawWorld(scene, camera);
        }

        EndFrame();
    }

    /// <summary>
    /// Must run while the graphics context is still alive, as it releases GPU objects.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var program in _everyProgram)
        {
            program.Dispose();
        }

        if (_scaledTarget.Id != 0)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_scaledTarget);
        }
    }

    private void EndFrame()
    {
        Stats.EndFrame();
        _meshes.EndFrame();
        _dynamic.EndFrame();
    }

    private void DrawWorld(Scene scene, Camera camera)
    {
        var registry = RenderRegistry.Of(scene);
        Raylib_cs.Raylib.ClearBackground(RaylibConvert.ToColor(camera.BackgroundColor));

        // Any stand-in camera opens 3D mode; the real matrices replace its own right after.
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // These go in before any mesh is drawn because raylib's DrawMesh combines the matrices
        // current at that moment with the model matrix.
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(camera.ViewMatrix));
        Rlgl.SetCullFace(CullFront);

        SetFrameValues(scene, registry, camera);
        DrawBatches(registry);
        DrawRenderers(registry, camera);
        DrawParticles(registry);

        // Culling is global state, so raylib's usual setting is put back for whatever is drawn
        // next, such as the stretched picture.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib_cs.Raylib.EndMode3D();
    }

    private void SetFrameValues(Scene scene, RenderRegistry registry, Camera camera)
    {
        var light = Light.Main(scene);
        // The direction is the way the light travels; the shaders negate it to get the way towards
        // the light. A scene without a light gets white light falling steeply, about (-0.32,
        // -0.81, 0.49) once normalised.
        var direction = light is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)) : Vector3.Normalize(light.Direction);
        var color = light is null ? Color.White : light.Color * light.Intensity;
        var time = (float)scene.Clock.GameTime;
        // Uniforms belong to a single program, so each one needs its own copy of the frame's
        // values.
        foreach (var program in _everyProgram)
        {
            program.SetFrame(direction, color, registry.AmbientLight, time, camera.Transform.Position);
        }
    }

    private void DrawBatches(RenderRegistry registry)
    {
        // With batching off, DrawRenderers no longer skips the members of batch groups, so they
        // are drawn there one by one.
        if (!UseBatching)
        {
            return;
        }

        // Indexed loops throughout: foreach over a read-only list interface boxes its enumerator.
        var sets = registry.BatchSets;
        for (var i = 0; i < sets.Count; i++)
        {
            DrawSet(sets[i]);
        }

        var groups = registry.BatchGroups;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            // A group that its set draws is left to DrawSet; drawing it here as well would show it
            // twice.
            if (group.Set is { } set && set.Draws(group))
            {
                continue;
            }

            // Refreshing comes before the buffers are read, and before the material check, so a
            // group without a material is still refreshed and its rebuild counted.
            if (group.Refresh())
            {
                Stats.BatchRebuilds++;
            }

            if (group.Material is not { } material)
            {
                continue;
            }

            var model = group.Transform.LocalToWorldMatrix;
            var buffers = group.Buffers;
            for (var b = 0; b < buffers.Count; b++)
            {
                DrawBuffer(buffers[b], material, model, batched: 1f);
            }
        }
    }

    /// <summary>A body's bone batches, one draw call a buffer: the shader moves each vertex by its bone's pose.</summary>
    private void DrawSet(RenderBatchSet set)
    {
        Stats.BatchRebuilds += set.Refresh();
        // Unlike ProgramFor there is no fallback to the lit program: the poses must be set on the
        // very program that DrawBuffer will pick for this material.
        if (set.Material is not { } material || !_programs.TryGetValue(material.Shader, out var program))
        {
            return;
        }

        // One pose per group, so the set may hold no more than MaxSlots groups; AsSpan throws
        // beyond that.
        var poses = _slotPoses.AsSpan(0, set.Groups.Count);
        set.SlotPoses(poses);
        if (!program.BeginSlots(poses))
        {
            return;
        }

        var buffers = set.Buffers;
        for (var b = 0; b < buffers.Count; b++)
        {
            // The slot poses already take the vertices to world space, so the model matrix must
            // add nothing.
            DrawBuffer(buffers[b], material, Matrix4x4.Identity, batched: 1f);
        }

        // The slot switch stays set in the program until cleared. Without this, later draws with
        // the same program would also be moved by these poses.
        program.EndSlots();
    }

    private void DrawRenderers(RenderRegistry registry, Camera camera)
    {
        var eye = camera.Transform.Position;
        var renderers = registry.Renderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            switch (renderer)
            {
                case MeshRenderer meshRenderer:
                    // Members of a batch group were handled in DrawBatches, and a renderer without
                    // a mesh has nothing to draw.
                    if ((UseBatching && meshRenderer.BatchGroup is not null) || meshRenderer.Mesh is not { } mesh)
                    {
                        continue;
                    }

                    // An accepted chunk is drawn from the merged buffers after the loop. If Add
                    // turns it down, it falls through to a draw of its own.
                    if (UseBatching && LooseChunkBatch.Accepts(meshRenderer) && _looseChunks.Add(meshRenderer))
                    {
                        continue;
                    }

                    DrawMesh(mesh, dynamic: false, renderer.SharedMaterial, renderer.PropertyBlock, renderer.Transform.LocalToWorldMatrix, batched: 0f);
                    break;
                case SkinnedMeshRenderer skinned when skinned.SharedMesh is not null:
                    // With an identity model matrix the skinned vertices are taken as world
                    // positions, so the renderer's transform is not applied again here.
                    DrawMesh(_dynamic.Skinned(skinned), dynamic: true, renderer.SharedMaterial, renderer.PropertyBlock, Matrix4x4.Identity, batched: 0f);
                    break;
                case TrailRenderer trail:
                    _ribbons.AddTrail(trail, trail.SharedMaterial ?? UnlitWhite, eye);
                    break;
                case LineRenderer line:
                    _ribbons.AddLine(line, line.SharedMaterial ?? UnlitWhite, eye);
                    break;
            }
        }

        // Merged chunks carry their hit point rate and palette UV per vertex, hence batched is 1
        // and no property block is passed.
        _looseChunks.Build(_merged);
        foreach (var (buffer, material) in _merged)
        {
            DrawBuffer(buffer, material, Matrix4x4.Identity, batched: 1f);
        }

        // Ribbons are seen from both sides.
        _ribbons.Build(_merged);
        Rlgl.DisableBackfaceCulling();
        foreach (var (buffer, material) in _merged)
        {
            DrawBuffer(buffer, material, Matrix4x4.Identity, batched: 0f);
        }

        // Only the switch is turned back on; the culled side is still the one DrawWorld chose,
        // which the particles drawn next rely on.
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(RenderRegistry registry)
    {
        var systems = registry.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            _particleBatch.Add(systems[i]);
        }

        _particleBatch.Build(_particleBuffers);
        foreach (var buffer in _particleBuffers)
        {
            if (_meshes.TryGet(buffer, out var gpu, out var faceted))
            {
                // Particles have no material, so they use the lit program or, when faceted, its
                // plain variant. White texture and tint leave the vertex colours unchanged.
                var material = ProgramFor(null, faceted).Prepare(null, null, _textures.White, Color.White, 0f);
                Submit(gpu, material, Matrix4x4.Identity);
            }
        }
    }

    private void DrawMesh(Engine.Mesh mesh, bool dynamic, Engine.Material? material, ShaderProperties? block, Matrix4x4 model, float batched)
    {
        if (!_meshes.TryGet(mesh, dynamic, out var gpu, out var faceted))
        {
            return;
        }

        var program = ProgramFor(material, faceted);
        // The renderer's own "_Color" wins over the material's colour, and white is used when
        // there is neither. A red block on a blue material therefore draws red.
        var tint = block is not null && block.TryGetColor("_Color", out var c) ? c : material?.Color ?? Color.White;
        var rl = program.Prepare(material, block, _textures.Get(material?.MainTexture), tint, batched);
        Submit(gpu, rl, model);
    }

    /// <summary>
    /// Takes no property block, because one buffer merges many objects; what differs between them
    /// has to be in the vertices.
    /// </summary>
    private void DrawBuffer(MeshBuffer buffer, Engine.Material material, Matrix4x4 model, float batched)
    {
        if (!_meshes.TryGet(buffer, out var gpu, out var faceted))
        {
            return;
        }

        var program = ProgramFor(material, faceted);
        var rl = program.Prepare(material, null, _textures.Get(material.MainTexture), material.Color, batched);
        Submit(gpu, rl, model);
    }

    /// <summary>The material's program (lit without one); lit faceted meshes are lit per vertex, which looks the same for less work per pixel.</summary>
    private ShaderProgram ProgramFor(Engine.Material? material, bool faceted)
    {
        var program = material is not null && _programs.TryGetValue(material.Shader, out var found) ? found : _lit;
        // Only the lit program has faceted variants. A missing material or an unmapped shader has
        // already become _lit here, so it can take them too.
        if (!faceted || program != _lit)
        {
            return program;
        }

        return material?.MainTexture is null ? _litFacetedPlain : _litFaceted;
    }

    /// <summary>
    /// The shared last step of mesh, buffer and particle draws, which keeps the counters in step
    /// with what is sent to raylib.
    /// </summary>
    private void Submit(RlMesh gpu, RlMaterial material, Matrix4x4 model)
    {
        Raylib_cs.Raylib.DrawMesh(gpu, material, RaylibConvert.ToRaylib(model));
        Stats.DrawCalls++;
        Stats.Vertices += gpu.VertexCount;
        Stats.Triangles += gpu.TriangleCount;
    }

    /// <summary>
    /// Returns the kept texture while the size is unchanged. A new window size or render scale
    /// replaces it, and the old one is unloaded first so its GPU memory is not leaked.
    /// </summary>
    private RlRenderTexture ScaledTarget(int width, int height)
    {
        if (_scaledTarget.Id == 0 || _scaledTarget.Texture.Width != width || _scaledTarget.Texture.Height != height)
        {
            if (_scaledTarget.Id != 0)
            {
                Raylib_cs.Raylib.UnloadRenderTexture(_scaledTarget);
            }

            _scaledTarget = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            // Bilinear filtering smooths the picture when it is stretched to the window.
            Raylib_cs.Raylib.SetTextureFilter(_scaledTarget.Texture, TextureFilter.Bilinear);
        }

        return _scaledTarget;
    }
}
