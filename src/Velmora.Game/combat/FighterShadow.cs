using System.Numerics;
using Velmora.Engine;

namespace Game;

/// <summary>
/// A soft round shadow on the floor under a fighter's spine, so that depth and distance read on screen.
/// It fades as the body rises and goes once the fighter has fallen below the floor.
/// </summary>
public sealed class FighterShadow : Component
{
    public const float FloorHeight = 0.015f;
    public const float Radius = 0.55f;
    private const int RimVertices = 28;

    private static readonly Mesh Disc = BuildDisc();
    private static readonly Material Dark = new(Shader.Unlit, "FighterShadow");

    internal Character? _character;
    private MeshRenderer? _renderer;

    public static FighterShadow Attach(Transform parent, Character character)
    {
        var go = new GameObject("Shadow", parent);
        go.AddComponent<MeshFilter>().SharedMesh = Disc;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = Dark;
        var shadow = go.AddComponent<FighterShadow>();
        shadow._character = character;
        shadow._renderer = renderer;
        return shadow;
    }

    protected override void LateUpdate()
    {
        if (_character is null || _renderer is null || _character.IsDestroyed)
        {
            return;
        }

        var spine = _character.SpinePosition;
        var onFloor = spine.Y > -0.2f;
        _renderer.Enabled = onFloor;
        if (!onFloor)
        {
            return;
        }

        // Higher up, the shadow grows a little and pales, as a soft light's would.
        var lift = Math.Clamp((spine.Y - 0.9f) / 2f, 0f, 1f);
        Transform.SetPositionAndRotation(new Vector3(spine.X, FloorHeight, spine.Z), Quaternion.Identity);
        Transform.LocalScale = new Vector3(1f + lift * 0.4f, 1f, 1f + lift * 0.4f);
    }

    private static Mesh BuildDisc()
    {
        var vertices = new Vector3[RimVertices + 1];
        var normals = new Vector3[RimVertices + 1];
        var colors = new Color[RimVertices + 1];
        var uv = new Vector2[RimVertices + 1];
        var triangles = new int[RimVertices * 3];
        vertices[0] = Vector3.Zero;
        colors[0] = new Color(0.05f, 0.04f, 0.06f, 0.5f);
        for (var i = 0; i < RimVertices; i++)
        {
            var angle = i * MathF.Tau / RimVertices;
            vertices[i + 1] = new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius);
            colors[i + 1] = new Color(0.05f, 0.04f, 0.06f, 0f);
            // Wound so the face looks up.
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = 1 + (i + 1) % RimVertices;
            triangles[i * 3 + 2] = 1 + i;
        }

        Array.Fill(normals, Vector3.UnitY);
        return new Mesh("FighterShadow") { Vertices = vertices, Normals = normals, Colors = colors, Uv = uv, Triangles = triangles };
    }
}
