/*
 * Appends boxes and cylinders to a source model as plain triangles. Each shape notes the current
 * triangle count in BeginShell, emits its faces through Quad and Triangle, and lets EndShell
 * record the range as one shell with a priority. Shapes must therefore be finished one after the
 * other, never interleaved. Weights is asked once per vertex as it is added, so it must be set
 * before the shape is drawn.
 */
using System.Numerics;
using MeshVoxelization;
using Velmora.Engine;

namespace Velmora.Content.VoxelBodies;

/// <summary>Adds closed primitive shells (boxes, upright cylinders) to a source model, one palette entry each.</summary>
public sealed class ModelBuilder
{
    private readonly SourceModel _model;

    public ModelBuilder(SourceModel model) => _model = model;

    /// <summary>Bone influences of a vertex at a body-space position; props use bone 0 everywhere.</summary>
    public Func<Vector3, BoneWeight> Weights { get; set; } = _ => new BoneWeight(0, 1f);

    public void Box(Vector3 min, Vector3 max, int palette, int priority = 0)
    {
        var first = BeginShell();
        // Picks a corner, 0 for min and 1 for max on each axis. The quads below run +Z, -Z, -X,
        // +X, +Y, -Y with corners ordered so that (b - a) x (c - a) points out of the box. That
        // holds only while min is below max; one swapped axis turns the shell inside out.
        Vector3 C(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        Quad(C(0, 0, 1), C(1, 0, 1), C(1, 1, 1), C(0, 1, 1), palette);
        Quad(C(1, 0, 0), C(0, 0, 0), C(0, 1, 0), C(1, 1, 0), palette);
        Quad(C(0, 0, 0), C(0, 0, 1), C(0, 1, 1), C(0, 1, 0), palette);
        Quad(C(1, 0, 1), C(1, 0, 0), C(1, 1, 0), C(1, 1, 1), palette);
        Quad(C(0, 1, 1), C(1, 1, 1), C(1, 1, 0), C(0, 1, 0), palette);
        Quad(C(0, 0, 0), C(1, 0, 0), C(1, 0, 1), C(0, 0, 1), palette);
        EndShell(first, priority);
    }

    public void BoxAround(Vector3 center, Vector3 size, int palette, int priority = 0) =>
        Box(center - size * 0.5f, center + size * 0.5f, palette, priority);

    /// <summary>An upright cylinder from <paramref name="bottom"/> up by <paramref name="height"/>, radii per axis.</summary>
    public void Cylinder(Vector3 bottom, float height, float radiusX, float radiusZ, int palette, int priority = 0, int segments = 20)
    {
        var first = BeginShell();
        var top = bottom + new Vector3(0f, height, 0f);
        Vector3 Rim(Vector3 center, int i)
        {
            // Half a segment of turn keeps rim vertices off the axis-aligned lines that voxel columns run along.
            var angle = (i + 0.5f) * MathF.Tau / segments;
            return center + new Vector3(MathF.Cos(angle) * radiusX, 0f, MathF.Sin(angle) * radiusZ);
        }

        for (var i = 0; i < segments; i++)
        {
            // The last segment wraps round to rim point 0, which closes the shell.
            var j = (i + 1) % segments;
            Quad(Rim(bottom, i), Rim(bottom, j), Rim(top, j), Rim(top, i), palette);
            // Both caps are fans around their centre point. With the side quad that makes four
            // triangles a segment, 80 for the default 20.
            Triangle(top, Rim(top, i), Rim(top, j), palette);
            Triangle(bottom, Rim(bottom, j), Rim(bottom, i), palette);
        }

        EndShell(first, priority);
    }

    /// <summary>
    /// Triangles holds three vertex indices per triangle. After one box it has 36 entries, so the
    /// next shell starts at triangle 12.
    /// </summary>
    private int BeginShell() => _model.Triangles.Count / 3;

    private void EndShell(int firstTriangle, int priority) =>
        _model.Shells.Add(new SourceShell(firstTriangle, _model.Triangles.Count / 3 - firstTriangle, priority));

    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int palette)
    {
        Triangle(a, b, c, palette);
        Triangle(a, c, d, palette);
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, int palette)
    {
        var uv = VoxelBodyData.PaletteUv(palette, _model.Palette.Count);
        foreach (var p in new[] { a, b, c })
        {
            // The index is taken before the vertex is added, so it points at the one added next.
            // Vertices are not shared between triangles, and the vertex, uv and weight lists must
            // grow together to stay aligned.
            _model.Triangles.Add(_model.Vertices.Count);
            _model.Vertices.Add(p);
            _model.Uvs.Add(uv);
            _model.BoneWeights.Add(Weights(p));
        }
    }
}
