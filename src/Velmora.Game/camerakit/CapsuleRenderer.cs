/*
 * Start calls Generate, which reuses or adds the renderer, filter and collider, then feeds the
 * same shape fields to the collider and to BuildMesh. BuildMesh reads no component state, so it
 * can also be called on its own. It lists vertices from the top pole through the rings to the
 * bottom pole, and the triangle loops rely on that order. Changing the fields after Start rebuilds
 * nothing.
 */
using System.Numerics;
using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// Builds, when it first runs, a capsule mesh and a matching capsule collider on its object from a
/// radius, a total height, an axis, a centre offset and a subdivision count, so capsule-shaped props
/// need no modelled mesh.
/// </summary>
public sealed class CapsuleRenderer : Component
{
    public const string MeshName = "CapsuleRendererMesh";

    public float radius = 0.5f;
    public Vector3 offset = Vector3.Zero;
    public Axis axis = Axis.Y;
    public float height = 2f;
    public int div = 8;
    public Material? material;

    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public MeshRenderer? meshRenderer { get; private set; }
    public MeshFilter? meshFilter { get; private set; }
    public CapsuleCollider? capsuleCollider { get; private set; }
    public Mesh? mesh { get; private set; }

    /// <summary>The capsule mesh: div rings of div vertices plus the two poles, triangles as 16-bit indices.</summary>
    public static Mesh BuildMesh(float radius, float height, Axis axis, Vector3 offset, int div)
    {
        // The mesh needs div * div + 2 vertices: 66 for div 8 and 65027 for div 255, while 256
        // would need 65538, more than 16-bit indices can address.
        if (div < 2 || div * div + 2 > Mesh.MaxVertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(div), div, "A capsule needs 2 to 255 segments.");
        }

        var a = axis switch { Axis.X => Vector3.UnitX, Axis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        // The tilt axis must be perpendicular to the capsule axis. Crossing X with itself gives a
        // zero vector that cannot be normalized, so X uses Z instead.
        var side = axis == Axis.X ? Vector3.UnitZ : Vector3.Normalize(Vector3.Cross(a, Vector3.UnitX));
        // Half the straight part: height 2 and radius 0.5 give 0.5. A height below the diameter
        // clamps to 0 and leaves a sphere.
        var h = MathF.Max(height - 2f * radius, 0f) / 2f;
        var top = offset + a * h;
        var bottom = offset - a * h;

        var vertices = new List<Vector3>(div * div + 2) { top + a * radius };
        void Ring(Vector3 centre, int i)
        {
            // Tilting the pole vector sets the ring's latitude, and turning it about the axis
            // spreads the vertices; with div 8, ring 4 is tilted 90 degrees and lies on the
            // equator.
            var p = Vector3.Transform(a * radius, MathX.AngleAxis(i * 180f / div, side));
            for (var j = 0; j < div; j++)
            {
                vertices.Add(centre + Vector3.Transform(p, MathX.AngleAxis(j * 360f / div, a)));
            }
        }

        for (var i = 1; i <= div / 2; i++)
        {
            Ring(top, i);
        }

        // Starting again at div / 2 repeats that latitude round the bottom centre, and the band
        // between the two copies forms the straight side. Both loops together give exactly div
        // rings.
        for (var i = div / 2; i <= div - 1; i++)
        {
            Ring(bottom, i);
        }

        vertices.Add(bottom - a * radius);

        var n = vertices.Count;
        var triangles = new List<int>();
        for (var j = 0; j < div; j++)
        {
            var p = j == 0 ? div - 1 : j - 1;
            triangles.AddRange(new[] { 0, p + 1, j + 1 });
        }

        for (var k = 1; k < div; k++)
        {
            for (var o = 1; o <= div; o++)
            {
                // Ring k starts at vertex (k - 1) * div + 1, because the pole is vertex 0. p is
                // the zero-based previous column and wraps to close the seam: div 8, k = 1, o = 1
                // gives p = 7 and the corners 16, 9, 1, 8.
                var p = o == 1 ? div - 1 : o - 2;
                int qa = p + k * div + 1, qb = o + k * div, qc = o + (k - 1) * div, qd = p + (k - 1) * div + 1;
                triangles.AddRange(new[] { qa, qb, qc, qc, qd, qa });
            }
        }

        for (var j = 0; j < div; j++)
        {
            var p = j == 0 ? div - 1 : j - 1;
            // The j and p corners are swapped compared with the top fan, since this pole faces the
            // other way. With div 8 the last ring is 57 to 64 and the pole is 65.
            triangles.AddRange(new[] { n - 1, j + n - div - 1, p + n - div - 1 });
        }

        var mesh = new Mesh(MeshName) { Vertices = vertices.ToArray() };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }

    protected override void Start() => Generate();

    private void Generate()
    {
        meshRenderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        meshFilter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        capsuleCollider = GetComponent<CapsuleCollider>() ?? GameObject.AddComponent<CapsuleCollider>();
        capsuleCollider.Radius = radius;
        capsuleCollider.Direction = (int)axis;
        capsuleCollider.Center = offset;
        capsuleCollider.Height = height;
        mesh = BuildMesh(radius, height, axis, offset, div);
        meshFilter.SharedMesh = mesh;
        meshRenderer.SharedMaterial = material;
    }
}
