/*
 * Builds the arena under a parent transform and returns its StageManager. Collision and looks are
 * separate: one box collider carries the floor, while thin coloured slabs without colliders draw
 * the top, rim and sides. Props are then placed from the level data, and last the sky and ambient
 * colours are handed to an ArenaLook component on the arena object.
 */
using System.Numerics;
using MeshVoxelization;
using Utilities;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The arena: a raised floor whose rim and sides read as the edge (beyond it there is only sky), its
/// props (baked destructible bodies), and the sky and ambient colours it is seen in.
/// </summary>
public static class ArenaBuilder
{
    public const float SlabDepth = 1.2f;
    public const float RimWidth = 0.18f;

    public static StageManager Build(Transform parent, LevelData.ArenaData data, IReadOnlyList<LevelData.PropData> props)
    {
        var arena = new GameObject("Arena", parent);
        var stage = arena.AddComponent<StageManager>();
        float width = data.Size[0], depth = data.Size[1];
        var floorColor = LevelData.ToColor(data.FloorColor, "Arena.FloorColor");
        var edgeColor = LevelData.ToColor(data.EdgeColor, "Arena.EdgeColor");

        // One collider for the whole floor; the look is a top, a rim and the slab's sides.
        var floor = new GameObject("Floor", arena.Transform);
        // Centred half a slab down, so the collider's upper face lies at height 0: -0.6 + 0.6.
        floor.Transform.Position = new Vector3(0f, -SlabDepth * 0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(width, SlabDepth, depth);

        // Upper face at -0.61 + 0.59 = -0.02, just under the top and rim faces at 0, so the
        // surfaces don't coincide and flicker; the underside still ends at -1.2.
        Slab(arena.Transform, "Sides", new Vector3(0f, -SlabDepth * 0.5f - 0.01f, 0f), new Vector3(width, SlabDepth - 0.02f, depth), edgeColor);
        // Narrowed by one rim width per side, leaving room for the four rim strips to lie flush
        // around it.
        Slab(arena.Transform, "Top", new Vector3(0f, -0.05f, 0f), new Vector3(width - 2f * RimWidth, 0.1f, depth - 2f * RimWidth), floorColor);
        var rim = Color.Lerp(edgeColor, Color.White, 0.35f);
        // Shifted in by half a rim width, so the strip's outer face meets the collider's edge: at
        // depth 20 the centre is 9.91 and the face 10.
        Slab(arena.Transform, "RimNorth", new Vector3(0f, -0.04f, (depth - RimWidth) * 0.5f), new Vector3(width, 0.08f, RimWidth), rim);
        Slab(arena.Transform, "RimSouth", new Vector3(0f, -0.04f, -(depth - RimWidth) * 0.5f), new Vector3(width, 0.08f, RimWidth), rim);
        Slab(arena.Transform, "RimEast", new Vector3((width - RimWidth) * 0.5f, -0.04f, 0f), new Vector3(RimWidth, 0.08f, depth), rim);
        Slab(arena.Transform, "RimWest", new Vector3(-(width - RimWidth) * 0.5f, -0.04f, 0f), new Vector3(RimWidth, 0.08f, depth), rim);

        for (var i = 0; i < props.Count; i++)
        {
            var prop = props[i];
            // A body that can't be created costs only that prop: it is logged and the loop goes
            // on.
            if (DestructibleVoxelMesh.InstantiateMesh(prop.Body, arena.Transform) is not { } body)
            {
                Log.Warning("[ArenaBuilder] no prop body '{0}': the arena goes without it", prop.Body);
                continue;
            }

            body.Transform.SetPositionAndRotation(LevelData.ToVector(prop.Position, $"Props[{i}].Position"), MathX.AngleAxis(prop.Yaw, Vector3.UnitY));
        }

        var look = arena.AddComponent<ArenaLook>();
        look._skyColor = LevelData.ToColor(data.SkyColor, "Arena.SkyColor");
        // Sixty percent of the way from the sky colour to a bluish grey, so the ambient light
        // keeps a tint of the sky.
        look._ambientColor = Color.Lerp(look._skyColor, new Color(0.4f, 0.4f, 0.45f), 0.6f);
        return stage;
    }

    /// <summary>
    /// Draws a box and nothing more; size is built into the mesh, so the transform's scale stays
    /// untouched.
    /// </summary>
    private static void Slab(Transform parent, string name, Vector3 center, Vector3 size, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = center;
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box(size, name);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, name) { Color = color };
    }
}
