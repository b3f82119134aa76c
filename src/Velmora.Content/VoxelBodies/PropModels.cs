/*
 * Builds four static props, each by a factory listed in All. A factory gets an empty model and its
 * builder from New, lays down the main shapes at priority 0 and adds overlapping details with a
 * higher priority. The props stand on y = 0 and are centred on the vertical axis.
 */
using System.Numerics;
using MeshVoxelization;

namespace Velmora.Content.VoxelBodies;

/// <summary>The static voxel props of the arenas. Sizes are multiples of the voxel so faces fall between voxel centres.</summary>
public static class PropModels
{
    public const float VoxelSize = 0.08f;

    /// <summary>
    /// Positions in Palette below, so the two must change together.
    /// </summary>
    private const int Wood = 0, WoodDark = 1, Metal = 2, Stone = 3, StoneDark = 4, StoneLight = 5;

    private static readonly uint[] Palette = [0xC08A4EFF, 0x7A5230FF, 0x5C636BFF, 0x9A968CFF, 0x6E6A62FF, 0xB8B3A6FF];

    public static IReadOnlyList<Func<SourceModel>> All { get; } = [Crate, Barrel, Pillar, LowWall];

    public static SourceModel Crate()
    {
        var (model, b) = New("Crate");
        // The crate is 0.8 wide, ten voxels, and a beam is one voxel thick.
        const float half = 0.4f, beam = 0.08f;
        b.Box(new(-half, 0f, -half), new(half, 2 * half, half), Wood);

        // The frame: twelve darker edge beams.
        foreach (var (axis, u, w) in Edges())
        {
            var min = new Vector3();
            var max = new Vector3();
            for (var i = 0; i < 3; i++)
            {
                float lo, hi;
                if (i == axis)
                {
                    (lo, hi) = (-half, half);
                }
                else
                {
                    // The axis after the beam's own takes u and the remaining one takes w. For
                    // axis 0, u = -1, w = 1, X runs from -0.4 to 0.4, Y from -0.4 to -0.32 and Z
                    // from 0.32 to 0.4.
                    var sign = i == (axis + 1) % 3 ? u : w;
                    (lo, hi) = sign < 0 ? (-half, -half + beam) : (half - beam, half);
                }

                min = With(min, i, lo);
                max = With(max, i, hi);
            }

            // The beams were worked out around the origin, but the crate stands on the floor, so
            // they are lifted by half its height: Y from -0.4 to -0.32 becomes 0 to 0.08.
            b.Box(min + new Vector3(0f, half, 0f), max + new Vector3(0f, half, 0f), WoodDark, priority: 2);
        }

        // Upright boards between the beams on the four sides: every other one darker.
        for (var t = -half + beam; t < half - beam - 0.001f; t += 2 * beam)
        {
            // Boards start at -0.32, -0.16, 0 and 0.16. The 0.001 in the loop condition keeps
            // rounding in t from adding a fifth one inside the corner beam at 0.32.
            b.Box(new(-half, beam, t), new(-half + beam, 2 * half - beam, t + beam), WoodDark, priority: 1);
            b.Box(new(half - beam, beam, t), new(half, 2 * half - beam, t + beam), WoodDark, priority: 1);
            b.Box(new(t, beam, -half), new(t + beam, 2 * half - beam, -half + beam), WoodDark, priority: 1);
            b.Box(new(t, beam, half - beam), new(t + beam, 2 * half - beam, half), WoodDark, priority: 1);
        }

        return model;
    }

    public static SourceModel Barrel()
    {
        var (model, b) = New("Barrel");
        b.Cylinder(new(0f, 0f, 0f), 0.88f, 0.33f, 0.33f, Wood);
        // The lid ends flush with the body at 0.88 and leaves a rim 0.07 wide in the body's
        // colour.
        b.Cylinder(new(0f, 0.82f, 0f), 0.06f, 0.26f, 0.26f, WoodDark, priority: 1);
        foreach (var y in new[] { 0.16f, 0.64f })
        {
            // Hoops stand 0.015 outside the body's radius.
            b.Cylinder(new(0f, y, 0f), 0.08f, 0.345f, 0.345f, Metal, priority: 2);
        }

        return model;
    }

    public static SourceModel Pillar()
    {
        var (model, b) = New("Pillar");
        // Base, shaft and cap meet at 0.16 and 2.08 without overlapping; the pillar is 2.24 high,
        // 28 voxels.
        b.Box(new(-0.36f, 0f, -0.36f), new(0.36f, 0.16f, 0.36f), StoneDark);
        b.Box(new(-0.24f, 0.16f, -0.24f), new(0.24f, 2.08f, 0.24f), Stone);
        b.Box(new(-0.32f, 2.08f, -0.32f), new(0.32f, 2.24f, 0.32f), StoneDark);

        // Lighter courses every few rows read as stacked drums.
        for (var y = 0.48f; y < 2.0f; y += 0.48f)
        {
            // Four courses, at 0.48, 0.96, 1.44 and 1.92. The last ends at 2.00, below the cap.
            b.Box(new(-0.25f, y, -0.25f), new(0.25f, y + 0.08f, 0.25f), StoneLight, priority: 1);
        }

        return model;
    }

    public static SourceModel LowWall()
    {
        var (model, b) = New("LowWall");
        const float length = 0.48f, height = 0.16f, halfThickness = 0.16f;
        for (var row = 0; row < 5; row++)
        {
            // Odd rows start half a brick further left, so their joints fall in the middle of the
            // bricks below.
            var offset = row % 2 == 0 ? 0f : length * 0.5f;
            var y = row * height;
            var brick = row;
            for (var x = -1.2f - offset; x < 1.2f - 0.001f; x += length)
            {
                // Bricks are cut at the wall's ends. An odd row starts at -1.44, so its first
                // brick covers only -1.2 to -0.96 and its last 0.96 to 1.2: six pieces against
                // five in an even row.
                var x0 = MathF.Max(x, -1.2f);
                var x1 = MathF.Min(x + length, 1.2f);
                // Counting starts at the row number, so shades alternate along a row and the first
                // brick's shade alternates from row to row.
                var shade = brick++ % 2 == 0 ? Stone : StoneLight;
                b.Box(new(x0, y, -halfThickness), new(x1, y + height, halfThickness), shade);
            }
        }

        // Five rows of 0.16 end at 0.8, where this top slab begins; it juts out 0.04 on all sides.
        b.Box(new(-1.24f, 0.8f, -halfThickness - 0.04f), new(1.24f, 0.88f, halfThickness + 0.04f), StoneDark);
        return model;
    }

    private static (SourceModel, ModelBuilder) New(string name)
    {
        // The fill mode set here is the one BakeBody later hands to ChunkFaceBuilder.
        var model = new SourceModel(name, VoxelBodyKind.Static, VoxelSize, Palette) { InnerFillMode = VoxelInnerFillMode.GlobalAndLocal };
        return (model, new ModelBuilder(model));
    }

    /// <summary>The twelve cube edges: the axis they run along and the sides (±) of the other two axes.</summary>
    private static IEnumerable<(int Axis, int U, int W)> Edges()
    {
        for (var axis = 0; axis < 3; axis++)
        {
            foreach (var u in new[] { -1, 1 })
            {
                foreach (var w in new[] { -1, 1 })
                {
                    yield return (axis, u, w);
                }
            }
        }
    }

    /// <summary>
    /// Vector3 is a value type, so this returns a changed copy and the caller must assign it. An
    /// axis other than 0 or 1 sets Z.
    /// </summary>
    private static Vector3 With(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}
