namespace Velmora.Engine.Raylib;

/// <summary>
/// GLSL 330 sources of the built-in shaders. Positions and normals arrive in the engine's own
/// (left-handed) world space; the projection keeps that handedness, so lighting needs no conversion.
/// </summary>
internal static class ShaderSources
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragTexCoord2 = vertexTexCoord2;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Voxel chunks, shaded per vertex: everything the colour depends on (palette entry, inner or
    /// outer face, damage, normal) is the same at the four corners of a voxel face, so the face is
    /// one colour and the fragment shader only writes it. A batch set's vertices ("_Slotted" 1)
    /// carry the slot of their bone in the green vertex colour and move by that slot's pose (an
    /// engine matrix row by row: its rows are the columns of the GLSL matrix of the same
    /// transform). The palette colour is read at "_VoxelUV" (at the mesh's own UVs when a renderer
    /// sets none), inner faces (second UV v below 2) are flesh, and a red tint darkens as
    /// "_HitPointRate" falls from 1 to 0. Batched meshes carry both values per vertex (rate in the
    /// red vertex colour, palette UV in the first UV channel).
    /// </summary>
    public static readonly string VoxelVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform float _Slotted;
        uniform vec4 slotPoses[4 * MAX_SLOTS];
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _HitPointRate;
        uniform vec4 _VoxelUV;
        uniform float _Batched;
        flat out vec4 faceColor;
        LIGHTING
        const vec3 fleshColor = vec3(0.80, 0.24, 0.26);
        const vec3 damageColor = vec3(0.90, 0.08, 0.04);
        void main()
        {
            vec4 position = vec4(vertexPosition, 1.0);
            vec4 normal = vec4(vertexNormal, 0.0);
            if (_Slotted > 0.5)
            {
                int slot = 4 * int(vertexColor.g * 255.0 + 0.5);
                mat4 pose = mat4(slotPoses[slot], slotPoses[slot + 1], slotPoses[slot + 2], slotPoses[slot + 3]);
                position = pose * position;
                normal = pose * normal;
            }
            bool batched = _Batched > 0.5;
            float rate = clamp(batched ? vertexColor.r : _HitPointRate, 0.0, 1.0);
            vec2 paletteUv = batched || _VoxelUV.x < 0.0 ? vertexTexCoord : _VoxelUV.xy;
            vec3 albedo = textureLod(texture0, paletteUv, 0.0).rgb * colDiffuse.rgb;
            if (vertexTexCoord2.y < 1.5)
            {
                albedo = fleshColor;
            }
            float damage = 1.0 - rate;
            albedo = mix(albedo, damageColor, damage * 0.65) * (1.0 - 0.5 * damage);
            faceColor = vec4(shade(albedo, normalize(vec3(matNormal * normal))), colDiffuse.a);
            gl_Position = mvp * position;
        }
        """.Replace("MAX_SLOTS", RenderBatchSet.MaxSlots.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("LIGHTING", Lighting);

    public const string VoxelFragment = """
        #version 330
        flat in vec4 faceColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = faceColor;
        }
        """;

    private const string Lighting = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        vec3 shade(vec3 albedo, vec3 normal)
        {
            float diffuse = max(dot(normalize(normal), -lightDirection), 0.0);
            // A little light from below keeps faces turned away from the sun readable.
            float bounce = max(dot(normalize(normal), lightDirection), 0.0) * 0.15;
            return albedo * (ambientColor + lightColor * (diffuse + bounce));
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(shade(base.rgb, fragNormal), base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    /// <summary>"_VoxelUV" of a renderer that sets none: the mesh's own texture coordinates pick the palette colour, as in a batch.</summary>
    public static readonly System.Numerics.Vector4 VoxelUvUnset = new(-1f, -1f, 0f, 0f);

    /// <summary>
    /// <see cref="LitFragment"/>'s light for faceted meshes (each triangle's three normals alike):
    /// the light is then the same over a triangle, so it is worked out per vertex and the
    /// interpolated colour is what the per-pixel shader would give.
    /// </summary>
    public const string LitFacetedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec4 litColor;
        """ + Lighting + """

        void main()
        {
            vec4 tint = colDiffuse * vertexColor;
            litColor = vec4(shade(tint.rgb, normalize(vec3(matNormal * vec4(vertexNormal, 0.0)))), tint.a);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFacetedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 litColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * litColor;
        }
        """;

    /// <summary><see cref="LitFacetedFragment"/> without a texture (a white one would change nothing).</summary>
    public const string LitFacetedPlainFragment = """
        #version 330
        in vec4 litColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = litColor;
        }
        """;

    /// <summary>The low-polygon sea: waves move the grid's vertices; faces shade flat.</summary>
    public const string SeaVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform float time;
        out vec3 fragPosition;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            world.y += sin(world.x * 0.45 + time * 1.3) * 0.22 + cos(world.z * 0.6 + time * 0.9) * 0.16
                     + sin((world.x + world.z) * 1.1 + time * 2.1) * 0.06;
            fragPosition = world.xyz;
            gl_Position = matProjection * matView * world;
        }
        """;

    public const string SeaFragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec4 _BaseColor;
        uniform vec4 _BeforeBaseColor;
        uniform float _TransitionRate;
        uniform vec3 cameraPosition;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            vec3 normal = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            if (normal.y < 0.0) normal = -normal;
            vec4 base = mix(_BeforeBaseColor, _BaseColor, clamp(_TransitionRate, 0.0, 1.0)) * colDiffuse;
            vec3 view = normalize(cameraPosition - fragPosition);
            vec3 halfway = normalize(view - lightDirection);
            float glint = pow(max(dot(normal, halfway), 0.0), 48.0) * 0.6;
            finalColor = vec4(shade(base.rgb, normal) + lightColor * glint, base.a);
        }
        """;
}
